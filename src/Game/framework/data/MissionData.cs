/*
 * Holds a mission's description and finds its parts by id.
 */
namespace Game;

public sealed class MissionData
{
    public int ID;
    public int CountParts;
    public string GameName = "";
    [MissionPath] public string InnerPath = "";
    public List<MissionPartData> Parts = [];

    public bool GetPart(int id, out MissionPartData? part)
    {
        // Only the first CountParts entries count, and searching backwards lets the later of two
        // equal ids win.
        for (int i = Math.Min(CountParts, Parts.Count) - 1; i >= 0; i--)
            if (Parts[i].ID == id) { part = Parts[i]; return true; }
        part = null;
        return false;
    }

    /// <summary>
    /// An unknown id gives false and an empty path.
    /// </summary>
    public bool GetPartPath(int id, out string path)
    {
        if (GetPart(id, out var p)) { path = p!.InnerPath; return true; }
        path = "";
        return false;
    }
}

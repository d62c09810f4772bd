/*
 * Pairs a mission's data with its progress state and part order. Create instantiates the mission's
 * template; NextPart walks TreeParts.
 */
using Engine;

namespace Game;

public sealed class MissionInfo
{
    public MissionData Data = new();
    public List<BindMissionParts> TreeParts = [];
    public MissionState State;
    public string Save = "";
    public bool Repeat;
    public bool ClearForNewVersion;

    public SceneObject? Create()
    {
        var t = StaticMissionData.Get(Data.InnerPath);
        return t.IsAlive() ? EngineObject.Instantiate(t) : null;
    }

    /// <summary>The part to play after a completed one (-1: none yet), or -1 when the mission has no further part.</summary>
    public int NextPart(int curComplete)
    {
        if (TreeParts.Count == 0)
        {
            EditorDebugError.AnyError(typeof(MissionInfo), "mission " + Data.ID + " has no parts", false);
            return -1;
        }
        // With entry 10 leading to 11, and 11 leading nowhere, -1 gives 10, 10 gives 11 and 11
        // gives -1.
        if (curComplete == -1) return TreeParts[0].Core;
        foreach (var p in TreeParts)
        {
            // An entry without followers ends the walk.
            if (p.Count <= 0 || p.Binders.Count == 0) return -1;
            if (p.Core == curComplete) return p.Binders[0];
        }
        return -1;
    }
}

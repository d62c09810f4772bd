/*
 * Carries the id and path of one part in a mission's part list.
 */
namespace Game;

public sealed class MissionPartData
{
    public int ID;
    [MissionPath] public string InnerPath = "";
}

/*
 * Groups one core mission with further ones; Count is stored apart from the list's length.
 */
namespace Game;

public sealed class BindMissionInfo
{
    public MissionInfo Core = new();
    public List<MissionInfo> Binders = [];
    public int Count;
}

/*
 * Plain data holder whose Count is a separate field: adding to Table leaves it unchanged.
 */
namespace Game;

public sealed class TableTreeMission
{
    public List<BindMissionInfo> Table = [];
    public int Count;
}

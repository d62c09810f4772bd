namespace Game;

public sealed class BindMissionParts
{
    public int Core;
    public List<int> Binders = [];
    public int Count;
}

namespace Game;

public sealed class BindMissionParts
{
    [MissionPartId] public int Core;
    /// <summary>The parts that follow <see cref="Core"/>; the first is played next.</summary>
    [MissionPartId] public List<int> Binders = [];
    public int Count;
}

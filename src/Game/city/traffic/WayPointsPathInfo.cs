using Engine;

namespace Game;

/// <summary>A driven route as scene data; the missions hand its <see cref="DataPath"/> to a follow-path driver.</summary>
public sealed class WayPointsPathInfo : Behaviour
{
    public WayPointsPathData DataPath = new();
}

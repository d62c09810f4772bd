namespace Game;

/// <summary>A route for the follow-path driver: its points and how many of them are used.</summary>
public sealed class WayPointsPathData
{
    public WayPointsData[] Path = [];
    public int Count;
}

namespace Game;

/// <summary>A walker's place on the pedestrian lanes: the lane, the point it heads for and which way it walks.</summary>
public struct WalkerDirectionInfo
{
    public LaneController? lane;
    public int curPoint;
    public bool inverseDirection;

    public WalkerDirectionInfo(LaneController? lane, int curPoint, bool inverseDirection)
    {
        this.lane = lane;
        this.curPoint = curPoint;
        this.inverseDirection = inverseDirection;
    }

    public readonly bool IsEmpty => lane is null || lane.points.Length < 2;
}

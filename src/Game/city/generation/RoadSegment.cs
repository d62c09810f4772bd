namespace Game;

/// <summary>A road between two neighbouring junctions.</summary>
public sealed class RoadSegment
{
    public int Id;
    public RoadLine Line = null!;
    public int FromJunction, ToJunction;
    public GroundRect Surface;
    /// <summary>Indices of its lanes in the network.</summary>
    public List<int> Lanes = [];
}

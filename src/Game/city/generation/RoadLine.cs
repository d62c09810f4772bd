namespace Game;

/// <summary>A grid line: every segment of it shares the kind and lanes.</summary>
public sealed class RoadLine
{
    /// <summary>True for a line running along Z (a column), false along X (a row).</summary>
    public bool AlongZ;
    public int Index;
    public float Coord;
    public RoadKind Kind;
    /// <summary>Lanes in the line's positive direction (+X or +Z) and in the negative one.</summary>
    public int LanesPositive, LanesNegative;
    public float Width;
    public float HalfWidth => Width * 0.5f;
}

namespace Game;

public sealed class CityBlock
{
    public int Id;
    public int I, J;
    public BlockKind Kind;
    /// <summary>The part inside the pavements.</summary>
    public GroundRect Interior;
    /// <summary>The interior and its pavement ring.</summary>
    public GroundRect Outer;
    public int District;
}

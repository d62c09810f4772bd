namespace Game;

/// <summary>An identified record: catalog items, categories, vehicle handles.</summary>
public class IdentifierClass
{
    public const int Unset = int.MinValue;

    public int ID = Unset;
    /// <summary>For an item: the id of its category.</summary>
    public int Type = Unset;
    public string Name = "";
}

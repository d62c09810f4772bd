namespace Game;

/// <summary>One category of the shops' category window.</summary>
public sealed class DataCategory
{
    public string Name = "";
    public int ID;
    public List<int> Types = [];
    public bool Available;
}

using Engine;

namespace Game;

/// <summary>Base of the item models the shops and the house show.</summary>
public abstract class Model
{
    public string Name = "";
    public int ID;
    /// <summary>The item's category id.</summary>
    public int SubType;
    public byte Available;
    public byte Visible;

    public abstract void Init();
    public abstract SceneObject? GetObject();
    public abstract List<Stats> ViewStats();
    public abstract string GetCount();

    public Model GetModel => this;
}

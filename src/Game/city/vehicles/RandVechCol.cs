using Engine;

namespace Game;

/// <summary>
/// Paints a display model's body (the shop's and the garage's cars): in a fixed colour, or in one drawn from the car's
/// colour list in the registry.
/// </summary>
public sealed class RandVechCol : Behaviour
{
    public bool SetAndDestroyInAwake, ConcreteColor;
    public Color BaseColor = Color.White;
    /// <summary>The car's id in the registry.</summary>
    public int ID;
    private MeshRenderer? mesh;

    protected override void Awake()
    {
        mesh = GetComponent<MeshRenderer>();
        if (!SetAndDestroyInAwake) return;
        Paint();
        Destroy(this);
    }

    protected override void Start() => Paint();

    /// <summary>A fixed colour (<paramref name="concrete"/>) or a drawn one, painted now.</summary>
    public void Set(bool concrete, Color color)
    {
        if (concrete) BaseColor = color;
        ConcreteColor = concrete;
        Paint();
    }

    private void Paint()
    {
        mesh ??= GetComponent<MeshRenderer>();
        if (!mesh.IsAlive()) return;
        if (ConcreteColor) mesh!.Material.Color = BaseColor;
        else if (StaticCarData.GetRandomColorCarByID(ID, out var c)) mesh!.Material.Color = c;
    }
}

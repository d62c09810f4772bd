using System.Numerics;

namespace Engine;

/// <summary>
/// What never moves and casts the sun's shadow (buildings, trees), drawn once into the window's shadow map when it
/// changes rather than every frame; the map covers <see cref="Area"/>. A caster need not be drawn itself: a part culled
/// far away still shades the street it stands over.
/// </summary>
public sealed class BakedShadow
{
    private readonly List<(Mesh Mesh, Matrix4x4 World)> casters = [];

    /// <summary>The world box the map covers; outside it nothing is shaded.</summary>
    public Bounds Area { get; private set; }

    /// <summary>Rises with every change, so the backend bakes again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<(Mesh Mesh, Matrix4x4 World)> Casters => casters;

    public void Add(Mesh mesh, Matrix4x4 world)
    {
        casters.Add((mesh, world));
        var box = mesh.Bounds.Transformed(world);
        if (casters.Count == 1) Area = box;
        else Area = Area.Encapsulate(box);
        Version++;
    }

    public void Clear()
    {
        casters.Clear();
        Area = default;
        Version++;
    }
}

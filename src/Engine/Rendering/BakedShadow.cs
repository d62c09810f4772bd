using System.Numerics;

namespace Engine;

/// <summary>
/// What never moves and casts the sun's shadow (buildings, trees), drawn once into the window's shadow map when it
/// changes rather than every frame; the map covers <see cref="Area"/>. A caster need not be drawn itself: a part culled
/// far away still shades the street it stands over.
/// </summary>
public sealed class BakedShadow
{
    private readonly List<(Mesh Mesh, Matrix4x4 World)> placed = [];
    // A city hands in tens of thousands of parts: a reference each, their pose read when the map is drawn, rather than
    // a copy of every mesh and matrix kept for the whole game.
    private readonly List<MeshRenderer> renderers = [];

    /// <summary>The world box the map covers; outside it nothing is shaded.</summary>
    public Bounds Area { get; private set; }

    /// <summary>Rises with every change, so the backend bakes again.</summary>
    public int Version { get; private set; }

    /// <summary>Every caster with its pose, gathered afresh at each call (a renderer's as it stands now).</summary>
    public IReadOnlyList<(Mesh Mesh, Matrix4x4 World)> Casters
    {
        get
        {
            var all = new List<(Mesh, Matrix4x4)>(placed.Count + renderers.Count);
            all.AddRange(placed);
            foreach (var r in renderers)
                if (r.Mesh is { } mesh) all.Add((mesh, r.Transform.LocalToWorldMatrix));
            return all;
        }
    }

    public void Add(Mesh mesh, Matrix4x4 world)
    {
        placed.Add((mesh, world));
        Grow(mesh.Bounds.Transformed(world));
    }

    /// <summary>A part that stays where it is, with the mesh it has.</summary>
    public void Add(MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh) return;
        renderers.Add(renderer);
        Grow(mesh.Bounds.Transformed(renderer.Transform.LocalToWorldMatrix));
    }

    private void Grow(Bounds box)
    {
        Area = placed.Count + renderers.Count == 1 ? box : Area.Encapsulate(box);
        Version++;
    }

    public void Clear()
    {
        placed.Clear();
        renderers.Clear();
        Area = default;
        Version++;
    }
}

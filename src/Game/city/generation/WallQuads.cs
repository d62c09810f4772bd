using System.Numerics;
using Engine;

namespace Game;

/// <summary>Gathers flat quads on a wall of a unit box into one mesh.</summary>
internal sealed class WallQuads
{
    private readonly List<Vector3> v = [];
    private readonly List<Vector3> n = [];
    private readonly List<int> tris = [];

    /// <summary>A quad on the plane through <paramref name="centre"/> facing <paramref name="normal"/>, spanning u0..u1 along <paramref name="u"/> and y0..y1 up.</summary>
    public void Quad(Vector3 centre, Vector3 u, Vector3 normal, float u0, float u1, float y0, float y1)
    {
        int b = v.Count;
        v.Add(centre + u * u0 + Vector3.UnitY * y0);
        v.Add(centre + u * u1 + Vector3.UnitY * y0);
        v.Add(centre + u * u1 + Vector3.UnitY * y1);
        v.Add(centre + u * u0 + Vector3.UnitY * y1);
        for (int i = 0; i < 4; i++) n.Add(normal);
        tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }
}

using System.Numerics;

namespace Engine.Tests;

public class MeshFacingTests
{
    private static (Vector3 a, Vector3 b, Vector3 c) Corners(Mesh m, int t) =>
        (m.Vertices[m.Triangles[t * 3]], m.Vertices[m.Triangles[t * 3 + 1]], m.Vertices[m.Triangles[t * 3 + 2]]);

    internal static bool Fronts(Mesh m, int t, Vector3 eye)
    {
        var (a, b, c) = Corners(m, t);
        return Vector3.Dot(eye - a, Vector3.Cross(b - a, c - a)) > 0f;
    }

    /// <summary>A box with bands just off two of its walls, a step on its top and a slanted face: faces across each axis at several planes, and one across none.</summary>
    private static Mesh Stepped()
    {
        var box = Primitives.Box(new Vector3(2f, 1f, 1f));
        var v = box.Vertices.ToList();
        var t = box.Triangles.ToList();
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            int b = v.Count;
            v.AddRange([p0, p1, p2, p3]);
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        // A band on the +X wall, and one on the -Z wall, each a little off it.
        Quad(new(1.01f, -0.2f, -0.4f), new(1.01f, 0.2f, -0.4f), new(1.01f, 0.2f, 0.4f), new(1.01f, -0.2f, 0.4f));
        Quad(new(-0.8f, -0.2f, -0.51f), new(-0.8f, 0.2f, -0.51f), new(0.8f, 0.2f, -0.51f), new(0.8f, -0.2f, -0.51f));
        // A raised step on the top and a slanted face beside it.
        Quad(new(-0.5f, 0.8f, -0.3f), new(-0.5f, 0.8f, 0.3f), new(0.5f, 0.8f, 0.3f), new(0.5f, 0.8f, -0.3f));
        Quad(new(0.5f, 0.8f, -0.3f), new(0.5f, 0.8f, 0.3f), new(0.9f, 0.5f, 0.3f), new(0.9f, 0.5f, -0.3f));
        var m = new Mesh { Name = "Stepped", Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }

    public static TheoryData<string> Meshes => ["cube", "stepped"];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_mesh_turned_to_an_eye_leaves_out_only_faces_seen_from_behind(string which)
    {
        var mesh = which == "cube" ? Primitives.Box(Vector3.One) : Stepped();
        var source = mesh.Vertices.Length;
        var all = Enumerable.Range(0, mesh.Triangles.Length / 3).Select(t => Corners(mesh, t)).ToList();
        int left = 0;
        // Eyes all round, inside the slabs between faces and beyond them, near and far.
        foreach (float x in new[] { -40f, -1.02f, -0.7f, 0f, 0.3f, 1.005f, 1.2f, 30f })
            foreach (float y in new[] { -25f, -0.3f, 0.45f, 0.7f, 0.9f, 12f })
                foreach (float z in new[] { -50f, -0.52f, -0.2f, 0.4f, 0.8f, 9f })
                {
                    var eye = new Vector3(x, y, z);
                    var turned = mesh.TurnedTo(eye);
                    Assert.Same(turned, mesh.TurnedTo(eye));
                    var kept = Enumerable.Range(0, turned.Triangles.Length / 3).Select(t => Corners(turned, t)).ToList();
                    Assert.All(kept, k => Assert.Contains(k, all));
                    for (int t = 0; t < all.Count; t++)
                        if (Fronts(mesh, t, eye)) Assert.Contains(all[t], kept);
                    left += all.Count - kept.Count;
                }
        Assert.True(left > 0);
        Assert.Equal(source, mesh.Vertices.Length);
    }

    [Fact]
    public void The_engine_winding_fronts_the_cube_faces_outwards_and_a_round_mesh_is_drawn_whole()
    {
        var cube = Primitives.Box(Vector3.One);
        for (int t = 0; t < cube.Triangles.Length / 3; t++)
        {
            var (a, b, c) = Corners(cube, t);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), cube.Normals[cube.Triangles[t * 3]]) > 0f);
        }
        // From the +X, +Y, -Z side the cube shows three faces.
        Assert.Equal(6 * 3, cube.TurnedTo(new Vector3(5, 5, -5)).Triangles.Length);
        var sphere = Primitives.Sphere(0.5f, 8, 6);
        Assert.Same(sphere, sphere.TurnedTo(new Vector3(5, 5, -5)));
    }

    [Fact]
    public void An_edited_mesh_refills_the_variants_it_handed_out()
    {
        var box = Primitives.Box(Vector3.One);
        var eye = new Vector3(0, 0, -10);
        var front = box.TurnedTo(eye);
        // Straight ahead of its -Z face, the eye sees that face alone.
        Assert.Equal(2 * 3, front.Triangles.Length);
        int version = front.Version;
        // The box pushed away along Z: the same faces are turned away, and the variant follows the new places.
        box.Vertices = box.Vertices.Select(p => p + new Vector3(0, 0, 3)).ToArray();
        box.MarkChanged();
        var again = box.TurnedTo(eye);
        Assert.Same(front, again);
        Assert.NotEqual(version, again.Version);
        Assert.All(again.Vertices, p => Assert.Equal(2.5f, p.Z, 1e-5f));
    }
}

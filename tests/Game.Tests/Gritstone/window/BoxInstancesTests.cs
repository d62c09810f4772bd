using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Framework;

namespace Game.Tests.Window;

/// <summary>
/// Moving box meshes laid out as cube faces for one draw: the faces drawn are exactly those the mesh drawn on its own
/// shows the eye (and lays in the sun's shadow), in the same places and colour.
/// </summary>
public class BoxInstancesTests
{
    private static Mesh Boxes(params (Vector3 Size, Vector3 Centre)[] boxes)
    {
        var parts = boxes.Select(b => Primitives.Box(b.Size, b.Centre)).ToList();
        var m = new Mesh
        {
            Vertices = parts.SelectMany(p => p.Vertices).ToArray(),
            Normals = parts.SelectMany(p => p.Normals).ToArray(),
            UV = parts.SelectMany(p => p.UV).ToArray(),
            Triangles = parts.SelectMany((p, i) => p.Triangles.Select(t => t + i * 24)).ToArray(),
        };
        m.MarkChanged();
        return m;
    }

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    // The world triangles of a mesh under a pose whose face turns towards `to` (a point, or a direction when `toward` is null).
    private static List<Vector3[]> Facing(IEnumerable<Vector3[]> tris, Vector3? eye, Vector3 toward)
    {
        var kept = new List<Vector3[]>();
        foreach (var t in tris)
        {
            var n = Vector3.Cross(t[1] - t[0], t[2] - t[0]);
            float side = eye is { } e ? Vector3.Dot(n, e - t[0]) : Vector3.Dot(n, toward);
            if (side > 1e-6f * n.Length()) kept.Add(t);
        }
        return kept;
    }

    private static IEnumerable<Vector3[]> World(Mesh m, Matrix4x4 pose)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
            yield return [Vector3.Transform(m.Vertices[m.Triangles[i]], pose), Vector3.Transform(m.Vertices[m.Triangles[i + 1]], pose), Vector3.Transform(m.Vertices[m.Triangles[i + 2]], pose)];
    }

    // The drawn triangles in the engine's winding (they go to GL wound the other way, as every uploaded mesh does).
    private static IEnumerable<Vector3[]> Laid(BoxInstances.Stream s)
    {
        var v = s.Span.ToArray();
        Vector3 At(BoxVertex c) { var p = c.Pose; p.M14 = p.M24 = p.M34 = 0; p.M44 = 1; return Vector3.Transform(c.Position, p); }
        for (int i = 0; i < v.Length; i += 3) yield return [At(v[i]), At(v[i + 2]), At(v[i + 1])];
    }

    private static void SameTriangles(List<Vector3[]> expected, List<Vector3[]> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        var left = actual.ToList();
        foreach (var t in expected)
        {
            int at = left.FindIndex(a => Enumerable.Range(0, 3).All(i => Vector3.Distance(a[i], t[i]) < 1e-4f));
            Assert.True(at >= 0, $"no drawn triangle at {t[0]} {t[1]} {t[2]}");
            left.RemoveAt(at);
        }
    }

    public static TheoryData<string, int> Poses => new() { { "one box", 0 }, { "hair of four boxes", 1 }, { "one box", 2 }, { "two boxes", 3 }, { "hair of four boxes", 4 } };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_box_mesh_is_drawn_as_the_faces_it_shows_the_eye_and_the_sun_in_its_colour(string shape, int seed)
    {
        var mesh = shape switch
        {
            "one box" => Primitives.Box(new Vector3(0.15f, 0.44f, 0.16f), new Vector3(0f, -0.2f, 0f)),
            "two boxes" => Boxes((new(0.08f, 0.12f, 0.05f), new(0f, -0.05f, 0f)), (new(0.03f, 0.06f, 0.03f), new(0f, -0.04f, 0.035f))),
            _ => Boxes((new(0.22f, 0.08f, 0.24f), new(0f, 0.25f, -0.005f)), (new(0.22f, 0.2f, 0.05f), new(0f, 0.17f, -0.105f)),
                (new(0.055f, 0.014f, 0.012f), new(-0.048f, 0.182f, 0.122f)), (new(0.055f, 0.014f, 0.012f), new(0.048f, 0.182f, 0.122f))),
        };
        var rng = new Random(seed);
        float R() => (float)rng.NextDouble() * 2f - 1f;
        var pose = Matrix4x4.CreateScale(0.8f + 0.4f * (float)rng.NextDouble()) * Matrix4x4.CreateFromYawPitchRoll(R() * 3f, R() * 3f, R() * 3f) * Matrix4x4.CreateTranslation(100f * R(), 1f, 100f * R());
        var eye = pose.Translation + new Vector3(R(), R(), R()) * 4f;
        var colour = new Color(0.8f, 0.2f, 0.3f, 1f);
        var inst = pose;
        (inst.M14, inst.M24, inst.M34, inst.M44) = (colour.R, colour.G, colour.B, colour.A);

        var boxes = new BoxInstances();
        // The gather hands over the mesh less its faces turned away; the faces come from the whole mesh it was cut from.
        var key = new BatchKey(mesh.TurnedTo(Vector3.Transform(eye, Matrix4x4.Invert(pose, out var inv) ? inv : default)), null, Vector4.Zero, true, CastsShadow: true);
        Assert.True(boxes.Take(key, [inst], eye, Sun));

        SameTriangles(Facing(World(mesh, pose), eye, default), Laid(boxes.Lit).ToList());
        SameTriangles(Facing(World(mesh, pose), null, -Sun), Laid(boxes.Shadows).ToList());
        Assert.Empty(boxes.Unlit.Span.ToArray());
        Assert.All(boxes.Lit.Span.ToArray(), v => Assert.Equal((colour.R, colour.G, colour.B, colour.A), (v.Pose.M14, v.Pose.M24, v.Pose.M34, v.Pose.M44)));
        Assert.Equal(mesh.Vertices.Length / 24, boxes.Boxes);
    }

    [Fact]
    public void A_mesh_that_is_not_whole_boxes_or_is_textured_is_drawn_from_its_own_mesh()
    {
        var boxes = new BoxInstances();
        var bent = Primitives.Box(Vector3.One);
        bent.Vertices = [.. bent.Vertices.Select((v, i) => i == 3 ? v + new Vector3(0.1f, 0f, 0f) : v)];
        bent.MarkChanged();
        var tex = new Texture2D(2, 2);
        Assert.False(boxes.Take(new BatchKey(Primitives.Sphere(1f, 8, 6), null, Vector4.Zero, true), [Matrix4x4.Identity], new Vector3(0, 0, -5), Sun));
        Assert.False(boxes.Take(new BatchKey(bent, null, Vector4.Zero, true), [Matrix4x4.Identity], new Vector3(0, 0, -5), Sun));
        Assert.False(boxes.Take(new BatchKey(Primitives.Box(Vector3.One), tex, Vector4.Zero, true), [Matrix4x4.Identity], new Vector3(0, 0, -5), Sun));
        Assert.Equal(0, boxes.Boxes);
        // An edit that makes a mesh boxes (or no longer) is seen at its next version.
        var box = Primitives.Box(Vector3.One);
        Assert.NotNull(boxes.BoxesOf(box));
        box.Vertices = bent.Vertices;
        box.MarkChanged();
        Assert.Null(boxes.BoxesOf(box));
    }

    /// <summary>On the game scene every piece of every dressed body the main camera sees goes into the cubes' draws, none left to a draw of its own.</summary>
    [Fact]
    public void On_the_game_scene_every_person_the_camera_sees_is_drawn_as_cubes()
    {
        using var run = new GameRun();
        run.RunToGame();
        run.Frames(30);
        var pieces = SceneObject.FindObjectsOfType<Character>()
            .SelectMany(c => c.GetComponent<Animator>()!.Skeleton!.Get(HumanBone.Hips)!.SceneObject.GetComponentsInChildren<MeshRenderer>())
            .ToList();
        Assert.NotEmpty(pieces);
        var boxes = new BoxInstances();
        Assert.All(pieces, r => Assert.True(boxes.BoxesOf(r.Mesh!) is not null, $"{r.SceneObject.Name} is not boxes"));
        var meshes = pieces.Select(r => r.Mesh!).ToHashSet();

        var cam = Camera.Main!;
        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(run.World), cam);
        int taken = 0;
        foreach (var (key, list) in g.OpaqueInOrder)
        {
            if (list.Count == 0 || !meshes.Contains(key.Mesh.facingSource ?? key.Mesh)) continue;
            Assert.True(g.FromMoving(list));
            Assert.True(boxes.Take(key, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), cam.Transform.Position, Sun), key.Mesh.Name);
            taken += list.Count;
        }
        Assert.True(taken >= 15, $"only {taken} pieces in view");
        Assert.True(boxes.Lit.Count > 0 && boxes.Shadows.Count > 0);
    }
}

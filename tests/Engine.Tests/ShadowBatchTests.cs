/*
 * Tests how RenderGather sorts boxes into batches when some cast shadows or carry a foot band, and
 * how BakedShadow tracks its casters. The batch test puts five boxes in the current world, gathers
 * them for one camera and counts instances by what their batch key holds, with and without static
 * renderers. The bake test feeds boxes straight to BakedShadow and watches its area and version.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

/// <summary>What the renderer needs to shade the sun's shadows and to lay a wall's foot band reaches it in the batches.</summary>
public class ShadowBatchTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public ShadowBatchTests() { world.MakeCurrent(); Screen.Reset(); }
    public void Dispose() { world.Dispose(); Screen.Reset(); faults.Verify(); }

    private static MeshRenderer Box(string name, Vector3 at, Material mat, bool isStatic = false, bool casts = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Cube);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        r.CastsShadow = casts;
        r.Static = isStatic;
        return r;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Casters_and_walls_with_a_foot_band_keep_them_in_their_batches_apart_from_the_rest(bool isStatic)
    {
        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        var paint = new Material(new Color(0.5f, 0.4f, 0.3f));
        var windows = new Texture2D(8, 8);
        var shops = new Texture2D(8, 8);
        var band = new WallBase(shops, new Vector2(4.5f, 4.2f));
        var wall = new Material(new Color(0.6f, 0.6f, 0.6f)) { Texture = windows, WallCell = new Vector2(3.4f, 3.2f), WallBase = band };
        // Texture and cell match the wall above, so only the band can tell the two batches apart.
        var plainWall = new Material(new Color(0.6f, 0.6f, 0.6f)) { Texture = windows, WallCell = new Vector2(3.4f, 3.2f) };
        // Walker is not made static in either run; it casts in the dynamic run only.
        Box("Walker", new Vector3(-2, 0, 0), paint, casts: !isStatic);
        Box("Bench", new Vector3(2, 0, 0), paint, isStatic);
        Box("House", new Vector3(0, 0, 3), wall, isStatic);
        Box("Shed", new Vector3(0, 0, 6), plainWall, isStatic);
        // A band only means something on a wall texture: on a plain paint it is dropped from the key.
        Box("Post", new Vector3(4, 0, 3), new Material(new Color(0.2f, 0.2f, 0.2f)) { WallBase = band }, isStatic);

        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(world), cam);
        var keys = g.Opaque.Where(kv => kv.Value.Count > 0).Select(kv => (kv.Key, kv.Value.Count)).ToList();
        Assert.Equal(!isStatic ? 1 : 0, keys.Where(k => k.Key.CastsShadow).Sum(k => k.Count));
        // Counts are summed over keys, since boxes showing different faces may sit in separate
        // batches. Only House keeps the band.
        Assert.Equal(1, keys.Where(k => k.Key.Base == band).Sum(k => k.Count));
        Assert.Equal(1, keys.Where(k => k.Key.Texture == windows && k.Key.Base is null).Sum(k => k.Count));
        // Bench and Post are plain paint in both runs; Walker joins them in the static run, where
        // it does not cast, which makes 3.
        Assert.Equal(isStatic ? 3 : 2, keys.Where(k => k.Key.Texture is null && !k.Key.CastsShadow && k.Key.Base is null).Sum(k => k.Count));
    }

    [Fact]
    public void Baked_casters_cover_every_box_handed_in_and_a_change_asks_for_a_new_bake()
    {
        var baked = new BakedShadow();
        int v0 = baked.Version;
        var cube = Primitives.Shared(PrimitiveType.Cube);
        // Scale is applied before the move, so the unit cube becomes 10 by 30 by 10 and is then
        // lifted to stand from y 0 to 30.
        baked.Add(cube, Matrix4x4.CreateScale(10, 30, 10) * Matrix4x4.CreateTranslation(0, 15, 0));
        baked.Add(cube, Matrix4x4.CreateTranslation(100, 0.5f, -40));
        Assert.NotEqual(v0, baked.Version);
        // The area is the union of both boxes: x -5 comes from the tower, z -40 - 0.5 from the
        // small cube, and y 0 from either.
        Assert.Equal(new Vector3(-5, 0, -40.5f), baked.Area.Min);
        Assert.Equal(new Vector3(100.5f, 30, 5), baked.Area.Max);
        int v1 = baked.Version;
        baked.Clear();
        // Clearing must change the version too, or whoever compares versions would keep the old
        // bake.
        Assert.NotEqual(v1, baked.Version);
        Assert.Empty(baked.Casters);
    }
}

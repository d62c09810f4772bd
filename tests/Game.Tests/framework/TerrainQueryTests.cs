/*
 * Asks for ground height and texture by world position through the static calls of
 * ControllerTerrain and TrnPlaneN. Hill builds a slope with known numbers; the ControllerTerrain
 * component is added after it, because without a terrain it logs an error and stays uninitialised.
 * That state is static and outlives a world, so Dispose clears it.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests.Framework;

public sealed class TerrainQueryTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Declared after the world, because initialisers run in order and the watch attaches to the
    /// current world.
    /// </summary>
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public void Dispose()
    {
        ControllerTerrain.isInit = false;
        ControllerTerrain.CurrentTerrain = null;
        ControllerTerrain.I = null;
        world.Dispose();
        // Last, so that a failed check can't skip the cleanup above.
        faults.Verify();
    }

    private static Terrain Hill(Vector3 at)
    {
        var o = new SceneObject("Terrain");
        o.Transform.Position = at;
        var data = new TerrainData { Size = new Vector3(100, 20, 100) };
        // Rises from 0 at x = 0 to 20 m at x = 100.
        data.SetHeights(new float[,] { { 0f, 1f }, { 0f, 1f } });
        var maps = new float[4, 4, 3];
        // Indices are z cell, x cell, layer. Four cells over 100 m are 25 m each, so the point x =
        // 60, z = 30 used below falls in x cell 2 and z cell 1. The other cells stay zero.
        maps[1, 2, 0] = 0.2f; maps[1, 2, 1] = 0.5f; maps[1, 2, 2] = 0.3f;
        data.SetAlphamaps(maps);
        var t = o.AddComponent<Terrain>();
        t.TerrainData = data;
        return t;
    }

    [Fact]
    public void Without_a_terrain_heights_are_zero_and_the_mix_is_empty()
    {
        faults.ExpectError("Terrain is no exist");
        var log = new List<string>();
        Log.Listener hook = (_, m, _) => log.Add(m);
        // Log is static, so the listener is taken off in the finally even when adding the
        // component throws.
        Log.AddListener(hook);
        try
        {
            new SceneObject("Service").AddComponent<ControllerTerrain>();
        }
        finally { Log.RemoveListener(hook); }
        Assert.Contains("ControllerTerrain error: Terrain is no exist", log);
        Assert.False(ControllerTerrain.isInit);
        Assert.Equal(0f, ControllerTerrain.GetHeight(new Vector3(5, 50, 5)));
        Assert.Equal(0f, ControllerTerrain.GetHeightByRaycast(new Vector3(5, 50, 5)));
        Assert.Empty(TrnPlaneN.GetTextureMix(Vector3.Zero));
        Assert.Equal(0, TrnPlaneN.GetMainTexture(Vector3.Zero));
    }

    [Fact]
    public void Heights_follow_the_terrain_and_clamp_off_the_map()
    {
        Hill(new Vector3(0, 2, 0));
        var svc = new SceneObject("Service").AddComponent<ControllerTerrain>();
        Assert.True(ControllerTerrain.isInit);
        Assert.Equal(200f, ControllerTerrain.CurrentTerrain!.HeightmapPixelError);
        // Halfway up the 20 m slope is 10, plus the terrain's own height of 2; the y of the query
        // plays no part.
        Assert.Equal(12f, ControllerTerrain.GetHeight(new Vector3(50, 99, 7)), 3);
        // Off the map x is clamped to the nearest edge: -40 reads as 0 and gives 2, 400 reads as
        // 100 and gives 20 + 2.
        Assert.Equal(2f, ControllerTerrain.GetHeight(new Vector3(-40, 0, 7)), 3);
        Assert.Equal(22f, ControllerTerrain.GetHeight(new Vector3(400, 0, -900)), 3);
        EngineObject.DestroyImmediate(svc.SceneObject);
        Assert.False(ControllerTerrain.isInit);
        // Heights still come from the terrain after the service is gone, so GetHeight doesn't
        // depend on isInit.
        Assert.Equal(12f, ControllerTerrain.GetHeight(new Vector3(50, 0, 7)), 3);
    }

    [Fact]
    public void The_ray_finds_a_bridge_deck_above_the_terrain_but_not_triggers()
    {
        Hill(Vector3.Zero);
        new SceneObject("Service").AddComponent<ControllerTerrain>();
        var deck = new SceneObject("Deck");
        deck.Transform.Position = new Vector3(50, 13f - 0.25f, 50); // top 3 m above the 10 m terrain
        deck.AddComponent<BoxCollider>().Size = new Vector3(10, 0.5f, 10);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(50, 16, 50);
        var zc = zone.AddComponent<BoxCollider>();
        zc.IsTrigger = true;
        // The trigger spans 15 to 17 m, between the ray's start at 30 and the deck, so a ray that
        // hit triggers would return 17 instead of 13.
        zc.Size = new Vector3(4, 2, 4);
        Assert.Equal(13f, ControllerTerrain.GetHeightByRaycast(new Vector3(50, 30, 50)), 3);
        Assert.Equal(15f, ControllerTerrain.GetHeightByRaycast(new Vector3(75, 30, 50)), 3);
        // Under the deck the ray stops at the terrain.
        Assert.Equal(10f, ControllerTerrain.GetHeightByRaycast(new Vector3(50, 11, 50)), 3);
    }

    [Fact]
    public void The_main_texture_is_the_heaviest_layer_and_off_the_map_is_all_zero()
    {
        Hill(Vector3.Zero);
        Assert.Equal([0.2f, 0.5f, 0.3f], TrnPlaneN.GetTextureMix(new Vector3(60, 0, 30)));
        Assert.Equal(1, TrnPlaneN.GetMainTexture(new Vector3(60, 0, 30)));
        Assert.Equal([0f, 0f, 0f], TrnPlaneN.GetTextureMix(new Vector3(-1, 0, 30)));
        // The far edge already counts as outside: 100 / 25 is cell 4, one past the last. With all
        // weights zero the main texture is layer 0.
        Assert.Equal([0f, 0f, 0f], TrnPlaneN.GetTextureMix(new Vector3(100, 0, 30)));
        Assert.Equal(0, TrnPlaneN.GetMainTexture(new Vector3(500, 0, 500)));
    }
}

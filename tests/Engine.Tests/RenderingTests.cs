/*
 * Tests camera projection, fog, the renderer registry, particles and trails in a live World. Test
 * objects are created without naming a world, so the constructor makes a new one current first and
 * resets Screen to its known size. Game time moves only through world.Tick, so the timed tests
 * count ticks of 1/60 s. Dispose tears the world down and then has FaultWatch verify.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

public class RenderingTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public RenderingTests() { world.MakeCurrent(); Screen.Reset(); }
    /// <summary>
    /// Verify comes last so that, should it throw, the world is already disposed and the screen
    /// reset for the next test.
    /// </summary>
    public void Dispose() { world.Dispose(); Screen.Reset(); faults.Verify(); }

    /// <summary>
    /// The default tag makes the camera a candidate for Camera.Main; another tag keeps it out.
    /// </summary>
    private static Camera MakeCamera(Vector3 pos, Quaternion rot, string tag = "MainCamera")
    {
        var o = new SceneObject("Cam") { Tag = tag };
        o.Transform.SetPositionAndRotation(pos, rot);
        return o.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenAndWorldPointsRoundTrip(bool ortho)
    {
        var cam = MakeCamera(new Vector3(3, 2, -10), MathX.Euler(10, 20, 0));
        cam.Orthographic = ortho;
        var world = new Vector3(4, 1, 5);
        // The screen point carries the distance ahead of the camera in Z, which ScreenToWorldPoint
        // needs to pick one point along the view ray.
        var s = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A dot product above 0.9999 keeps the ray within about 0.8 degrees of the point, in both
        // projections.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f);
    }

    /// <summary>
    /// Above FogLiftFrom both distances grow by 1 + (height - 30) / 35: height 65 gives 2, and 170
    /// gives 1 + 140 / 35 = 5. At or below 30 the factor stays 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(65f, 2f)]
    [InlineData(170f, 5f)]
    public void FogKeepsItsDistancesNearTheGroundAndThinsWithHeight(float eyeHeight, float times)
    {
        RenderSettings.FogLiftFrom = 30f;
        RenderSettings.FogLiftSpan = 35f;
        var (start, end) = RenderSettings.FogRangeAt(eyeHeight);
        Assert.Equal(RenderSettings.FogStartDistance * times, start, 3);
        Assert.Equal(RenderSettings.FogEndDistance * times, end, 3);
        // No span leaves the fog as set at any height.
        RenderSettings.FogLiftSpan = 0f;
        Assert.Equal(RenderSettings.FogEndDistance, RenderSettings.FogRangeAt(eyeHeight).End);
    }

    [Fact]
    public void ForwardIsScreenCentreAndRightIsRight()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The reset screen is 1280 by 720, so a point straight ahead lands at (640, 360), with x
        // growing to the right and y upwards.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360f);
        Assert.True(cam.MaySee(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(cam.MaySee(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
    }

    [Fact]
    public void ViewportRectAndRenderTargetShapeThePixelRect()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(640, 0, 640, 720), cam.PixelRect);
        cam.TargetTexture = new RenderTexture(256, 128);
        // The viewport fractions now apply to the target's 256 by 128 instead of the screen, so
        // the right half starts at 128.
        Assert.Equal(new Rect(128, 0, 128, 128), cam.PixelRect);
    }

    [Fact]
    public void MainCameraIsTheLowestDepthTaggedEnabledOne()
    {
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.Zero, Quaternion.Identity);
        MakeCamera(Vector3.Zero, Quaternion.Identity, "Untagged").Depth = -5;
        a.Depth = 2; b.Depth = 1;
        // Depth 1 beats depth 2, while the camera at -5 is passed over for its tag.
        Assert.Same(b, Camera.Main);
        b.SceneObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Null(Camera.Main);
        // Draws answers from the culling mask alone: the camera is disabled by now and still says
        // yes.
        Assert.True(a.Draws(3));
        a.CullingMask = 1 << 5;
        Assert.False(a.Draws(3));
        Assert.True(a.Draws(5));
    }

    [Fact]
    public void RenderersRegisterWhileActiveAndLeaveWhenDestroyed()
    {
        var o = Primitives.Create(PrimitiveType.Cube);
        var reg = RenderRegistry.Of(world);
        var r = o.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, reg.Meshes);
        o.SetActive(false);
        Assert.DoesNotContain(r, reg.Meshes);
        o.SetActive(true);
        Assert.Contains(r, reg.Meshes);
        EngineObject.Destroy(o);
        // The check waits for a tick after Destroy, so removal may be put off until then.
        world.Tick(1 / 60.0);
        Assert.DoesNotContain(r, reg.Meshes);
    }

    [Fact]
    public void RenderersSwitchedOffLeaveTheListsInSwitchOnOrder()
    {
        var reg = RenderRegistry.Of(world);
        // Counted first so that meshes already registered can be skipped in the comparisons.
        int before = reg.DynamicMeshes.Count;
        var objs = Enumerable.Range(0, 200).Select(_ => Primitives.Create(PrimitiveType.Cube)).ToList();
        var fx = Enumerable.Range(0, 100).Select(i => new SceneObject("Fx" + i).AddComponent<ParticleSystem>()).ToList();
        // Off in the middle, more than the holes left before the list closes up, and a few on again (to the end).
        for (int i = 10; i < 150; i += 2) objs[i].SetActive(false);
        for (int i = 0; i < 100; i += 3) fx[i].SceneObject.SetActive(false);
        objs[20].SetActive(true);
        fx[30].SceneObject.SetActive(true);
        // Renderers left on keep their creation order, while one switched on again goes to the
        // end, so objs[20] is appended after the 130 untouched ones.
        var on = objs.Where((o, i) => i >= 150 || i < 10 || i % 2 == 1).Append(objs[20]).Select(o => o.GetComponent<MeshRenderer>()!).ToList();
        Assert.Equal(on, reg.DynamicMeshes.Skip(before));
        Assert.Equal(on, reg.Meshes.Skip(before));
        Assert.Equal(fx.Where((_, i) => i % 3 != 0).Append(fx[30]), reg.Particles);
        // Off twice or on twice changes nothing; off at the end as anywhere.
        objs[20].SetActive(false);
        // The object is already inactive, so disabling its renderer as well must not remove a
        // second entry.
        objs[20].GetComponent<MeshRenderer>()!.Enabled = false;
        objs[^1].SetActive(false);
        on.Remove(objs[20].GetComponent<MeshRenderer>()!);
        // With objs[20] taken out, the last expected entry is objs[199], the one just switched
        // off.
        on.RemoveAt(on.Count - 1);
        Assert.Equal(on, reg.DynamicMeshes.Skip(before));
        Assert.DoesNotContain(null, reg.Meshes);
    }

    [Fact]
    public void ParticlesFollowRateBurstsLifetimeAndGameTime()
    {
        var o = new SceneObject("Fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 10; ps.StartLifetime = 0.5f; ps.Duration = 1f; ps.Looping = false;
        ps.Bursts.Add(new ParticleSystem.Burst(0.25f, 7));
        Assert.True(ps.IsPlaying);
        for (int i = 0; i < 18; i++) world.Tick(1 / 60.0); // 0.3 s
        // At 10 a second, 0.3 s emits 3, and the burst at 0.25 s adds 7. None has reached its
        // lifetime of 0.5 s.
        Assert.Equal(3 + 7, ps.ParticleCount);
        world.Clock.TimeScale = 0;
        // A second of ticks at time scale 0 must neither age particles nor emit new ones.
        for (int i = 0; i < 60; i++) world.Tick(1 / 60.0);
        Assert.Equal(10, ps.ParticleCount);
        world.Clock.TimeScale = 1;
        for (int i = 0; i < 60; i++) world.Tick(1 / 60.0); // past the duration
        Assert.False(ps.IsPlaying);
        // Emission ended with the duration, so 40 ticks (0.67 s) outlast the youngest particle.
        for (int i = 0; i < 40; i++) world.Tick(1 / 60.0);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        ps.Emit(3);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TrailPointsExpireAfterTheirTime()
    {
        var o = new SceneObject("Trail");
        var t = o.AddComponent<TrailRenderer>();
        t.Time = 0.5f;
        for (int i = 0; i < 30; i++) { o.Transform.Position = new Vector3(i, 0, 0); world.Tick(1 / 60.0); }
        // One point a tick over 0.5 s makes 30; one either way allows for rounding of the summed
        // time.
        Assert.InRange(t.Points.Count, 29, 31);
        t.Emitting = false;
        // With emitting off no points are added, and 0.67 s is longer than the last one's 0.5 s.
        for (int i = 0; i < 40; i++) world.Tick(1 / 60.0);
        Assert.Empty(t.Points);
    }
}

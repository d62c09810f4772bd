using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Game.Tests;

/// <summary>The sun's depth map frame: the city's axis-aligned edges fall along its texels, so their shadows do not step.</summary>
public class SunMapFrameTests
{
    [Theory]
    [InlineData(50f, -35f)] // the city's sun
    [InlineData(30f, 60f)]
    [InlineData(70f, 135f)]
    [InlineData(90f, 0f)]
    [InlineData(40f, 90f)] // a sun down the x axis, where the sheared frame has no second axis
    public void Points_down_the_sun_share_a_texel_and_the_world_axes_run_along_its_rows_and_columns(float pitch, float yaw)
    {
        var sun = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, MathX.Euler(new Vector3(pitch, yaw, 0f))));
        var area = Bounds.FromMinMax(new Vector3(-300f, 0f, -250f), new Vector3(350f, 80f, 400f));
        var (view, proj, depthRange) = SunMapFrame.Of(area, sun);
        var toMap = view * proj;
        Vector3 Map(Vector3 p) => Vector3.Transform(p, toMap);

        var a = new Vector3(12f, 30f, -40f);
        var down = Map(a + sun * 25f) - Map(a);
        Assert.True(MathF.Abs(down.X) < 1e-4f && MathF.Abs(down.Y) < 1e-4f, $"a point down the sun moved {down.X:E2},{down.Y:E2} across the map");
        Assert.True(down.Z > 0f, "farther from the sun reads nearer in the map");

        for (int i = 0; i < 8; i++)
        {
            var corner = area.Center + area.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var m = Map(corner);
            Assert.True(MathF.Abs(m.X) <= 1.0001f && MathF.Abs(m.Y) <= 1.0001f, $"corner {corner} outside the map at {m}");
        }
        Assert.InRange(depthRange, 80f, 2000f);

        // Axis-aligned sun directions have no shear to give; every other one keeps both of the city's axes on the texels.
        if (MathF.Abs(sun.X) < 0.01f || MathF.Abs(sun.Z) < 0.01f) return;
        var alongX = Map(a + Vector3.UnitX * 40f) - Map(a);
        var alongZ = Map(a + Vector3.UnitZ * 40f) - Map(a);
        Assert.True(MathF.Abs(alongX.Y) < 1e-4f && MathF.Abs(alongX.X) > 1e-3f, $"an edge along x runs {alongX.X:E2},{alongX.Y:E2} in the map");
        Assert.True(MathF.Abs(alongZ.X) < 1e-4f && MathF.Abs(alongZ.Y) > 1e-3f, $"an edge along z runs {alongZ.X:E2},{alongZ.Y:E2} in the map");
    }
}

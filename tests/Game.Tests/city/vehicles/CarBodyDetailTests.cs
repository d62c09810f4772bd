/*
 * Follows a car body's chain of coarser meshes from the finest down and measures, at each link,
 * how far the fine vertices lie from the coarser surface. Distance and Segment give the
 * point-to-triangle measure, which the test turns into pixels at the size where the switch
 * happens. An intact body must have two coarser levels, a wreck none.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class CarBodyDetailTests
{
    /// <summary>How far a point lies from a triangle.</summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle without area has no usable normal; the largest float keeps it out of the
        // caller's minimum.
        if (n.LengthSquared() < 1e-12f) return float.MaxValue;
        n = Vector3.Normalize(n);
        var q = p - Vector3.Dot(p - a, n) * n;
        bool inside = Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0;
        if (inside) return Vector3.Distance(p, q);
        return MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
    }

    private static float Segment(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        // Clamping keeps the nearest point between the two ends, and the floor under the divisor
        // avoids 0 / 0 when a and b coincide.
        float t = Math.Clamp(Vector3.Dot(p - a, d) / MathF.Max(1e-12f, d.LengthSquared()), 0f, 1f);
        return Vector3.Distance(p, a + d * t);
    }

    [Theory]
    [InlineData(CarsKinds.Solo, false)]
    [InlineData(CarsKinds.AlfaTownSport, false)]
    [InlineData(CarsKinds.BigJim, false)]
    [InlineData(CarsKinds.MelonS, true)]
    public void A_car_body_small_on_screen_is_drawn_coarser_and_stays_within_a_third_of_a_pixel_of_its_fine_shape_a_wreck_never(CarsKinds kind, bool wreck)
    {
        var fine = CarModels.BodyMesh(CarModels.Specs[(int)kind], wreck);
        float radius = RenderGather.ScreenRadius(fine.Bounds.Extents);
        var level = fine;
        int levels = 0;
        while (level.Coarser is { } coarser)
        {
            levels++;
            Assert.True(coarser.Triangles.Length * 3 <= level.Triangles.Length, $"level {levels} keeps {coarser.Triangles.Length / 3} of {level.Triangles.Length / 3} triangles");
            // At the hand-over a metre spans pixels / radius pixels: every vertex of the finest body lies that close to the coarser one.
            float pixelsPerMetre = level.CoarserBelowPixels / radius;
            float worst = 0f;
            var t = coarser.Triangles;
            foreach (var p in fine.Vertices)
            {
                float best = float.MaxValue;
                for (int i = 0; i < t.Length; i += 3) best = MathF.Min(best, Distance(p, coarser.Vertices[t[i]], coarser.Vertices[t[i + 1]], coarser.Vertices[t[i + 2]]));
                worst = MathF.Max(worst, best);
            }
            // With a radius of 2.5 m and a hand-over at 100 px, a metre spans 40 px, so the worst
            // vertex may be 8.5 mm off.
            Assert.True(worst * pixelsPerMetre < 0.34f, $"level {levels}: {worst * pixelsPerMetre:F2} px off at the hand-over ({level.CoarserBelowPixels} px)");
            // Half a pixel under the threshold, the finest mesh itself must pick this level,
            // however far down the chain it is.
            Assert.Same(coarser, fine.ForScreenSize(level.CoarserBelowPixels - 0.5f));
            level = coarser;
        }
        Assert.Equal(wreck ? 0 : 2, levels);
        Assert.Same(fine, fine.ForScreenSize(150f));
    }
}

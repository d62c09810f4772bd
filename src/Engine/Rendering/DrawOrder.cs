using System.Numerics;

namespace Engine;

/// <summary>
/// The order of a frame's opaque batches: nearest first, so a software rasteriser's depth test drops the pixels of
/// what they hide before it shades them, and the ground (a batch whose every instance is flat, low and below the eye: a
/// road, a pavement, a kerb, paint) after everything that stands on it, keeping its own order so paint over a slab
/// stays on top. A flat thing over the eye (an awning seen from the street) hides what is behind it, so it keeps its
/// place by distance.
/// </summary>
public static class DrawOrder
{
    /// <summary>How high an instance may stand, in metres, to count as ground.</summary>
    public const float GroundHeight = 0.6f;

    /// <summary>The key of a ground batch: after every other.</summary>
    public const float GroundKey = float.MaxValue;

    /// <summary>
    /// The sort key of a batch of <paramref name="local"/> boxes placed by <paramref name="instances"/> (an instance's
    /// spare last column is ignored): the squared distance from <paramref name="eye"/> to its nearest instance, or
    /// <see cref="GroundKey"/> for the ground.
    /// </summary>
    public static float KeyOf(Bounds local, ReadOnlySpan<Matrix4x4> instances, Vector3 eye)
    {
        float nearest = float.MaxValue;
        bool flat = true;
        foreach (ref readonly var m in instances)
        {
            var b = local.Transformed(m);
            var e = b.Extents;
            flat &= e.Y * 2f <= GroundHeight && e.Y * 4f < MathF.Max(e.X, e.Z) && b.Max.Y < eye.Y;
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye));
        }
        return flat ? GroundKey : nearest;
    }

    /// <summary>Sorts <paramref name="order"/> (indices into <paramref name="keys"/>) by key, equal keys keeping their order.</summary>
    public static void Sort(Span<int> order, ReadOnlySpan<float> keys)
    {
        // Insertion sort: allocates nothing, and a frame has a hundred or so batches.
        for (int i = 1; i < order.Length; i++)
        {
            int x = order[i];
            float kx = keys[x];
            int j = i - 1;
            while (j >= 0 && keys[order[j]] > kx) { order[j + 1] = order[j]; j--; }
            order[j + 1] = x;
        }
    }
}

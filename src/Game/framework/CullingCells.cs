using System.Numerics;

namespace OptimizeOnDistance;

/// <summary>
/// The records of a culling loop in square cells of the ground. A record can change state only when its squared
/// distance threshold lies between the nearest and farthest squared distances of its cell's records from the target,
/// now or at the cell's last visit; each frame visits only such cells, and tests every record in them.
/// </summary>
public sealed class CullingCells
{
    public const float CellSize = 32f;

    private sealed class Cell
    {
        public RenderData[] Records = [];
        public float[] Thresholds = []; // the records' squared distances, sorted
        public Vector3 Min, Max;
        // The band of the last visit: the records below it are hidden, those at or above it shown.
        public float KnownLo = float.NegativeInfinity, KnownHi = float.PositiveInfinity;
    }

    private readonly Cell[] cells;

    public RenderData[] Records { get; }

    /// <summary>Records tested in the last step.</summary>
    public int Tested { get; private set; }

    public CullingCells(RenderData[] records)
    {
        Records = records;
        var map = new Dictionary<(int, int), List<RenderData>>();
        foreach (var r in records)
        {
            var k = ((int)MathF.Floor(r.StaticPosition.X / CellSize), (int)MathF.Floor(r.StaticPosition.Z / CellSize));
            if (!map.TryGetValue(k, out var l)) map[k] = l = [];
            l.Add(r);
        }
        cells = new Cell[map.Count];
        int n = 0;
        foreach (var l in map.Values)
        {
            var c = new Cell { Records = l.ToArray(), Min = l[0].StaticPosition, Max = l[0].StaticPosition };
            foreach (var r in l) { c.Min = Vector3.Min(c.Min, r.StaticPosition); c.Max = Vector3.Max(c.Max, r.StaticPosition); }
            c.Thresholds = l.Select(r => r.SqrDistance).Order().ToArray();
            cells[n++] = c;
        }
    }

    public void Step(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        int tested = 0;
        foreach (var c in cells)
        {
            var near = Vector3.Clamp(p, c.Min, c.Max) - p;
            var far = Vector3.Max(Vector3.Abs(p - c.Min), Vector3.Abs(c.Max - p));
            // Widened a little, so rounding in the records' own sums cannot put them outside.
            float lo = near.LengthSquared() * (1f - 1e-5f) - 1e-3f, hi = far.LengthSquared() * (1f + 1e-5f) + 1e-3f;
            if (HasThresholdIn(c.Thresholds, MathF.Min(lo, c.KnownLo), MathF.Max(hi, c.KnownHi)))
            {
                foreach (var r in c.Records) r.Test(x, y, z);
                tested += c.Records.Length;
            }
            c.KnownLo = lo;
            c.KnownHi = hi;
        }
        Tested = tested;
    }

    /// <summary>Whether some value of the sorted array lies in [lo, hi).</summary>
    private static bool HasThresholdIn(float[] sorted, float lo, float hi)
    {
        int a = 0, b = sorted.Length;
        while (a < b)
        {
            int m = (a + b) >> 1;
            if (sorted[m] < lo) a = m + 1; else b = m;
        }
        return a < sorted.Length && sorted[a] < hi;
    }
}

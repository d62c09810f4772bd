using System.Numerics;

namespace Game;

/// <summary>Shapes the lanes and the connectors across junctions share.</summary>
internal static class LaneGeometry
{
    public static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    /// <summary>Points along a polyline, evenly spaced no farther apart than the step.</summary>
    public static TSPoints[] Sample(IReadOnlyList<Vector3> poly, float step)
    {
        var cum = new float[poly.Count];
        for (int i = 1; i < poly.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(poly[i - 1], poly[i]);
        float total = cum[^1];
        int segs = Math.Max(1, (int)MathF.Ceiling(total / step - 1e-4f));
        var pts = new TSPoints[segs + 1];
        int at = 0;
        for (int i = 0; i <= segs; i++)
        {
            float s = total * i / segs;
            while (at < poly.Count - 2 && cum[at + 1] < s) at++;
            float len = cum[at + 1] - cum[at];
            float t = len > 0 ? (s - cum[at]) / len : 0;
            pts[i] = new TSPoints { point = Vector3.Lerp(poly[at], poly[at + 1], Math.Clamp(t, 0, 1)) };
        }
        return pts;
    }

    /// <summary>Fills each point's distance to the next and returns the whole length.</summary>
    public static void Finish(TSPoints[] pts, out float total)
    {
        total = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i].distanceToNextPoint = i + 1 < pts.Length ? Vector3.Distance(pts[i].point, pts[i + 1].point) : 0f;
            total += pts[i].distanceToNextPoint;
        }
    }
}

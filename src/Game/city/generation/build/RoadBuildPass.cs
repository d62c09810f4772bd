using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes the road slabs of the segments and junctions and the one mesh of road paint over them.</summary>
internal sealed class RoadBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        var kit = ctx.Kit;
        float G = ctx.Ground;
        var roads = ctx.Group("Roads");
        foreach (var s in d.Segments) CityBuildContext.Slab("Road_" + s.Id, roads, kit.Road, kit.Asphalt, s.Surface, G - 0.2f, G + 0.02f, false);
        foreach (var j in d.Junctions) CityBuildContext.Slab("Junction_" + j.Id, roads, kit.Road, kit.Asphalt, j.Surface, G - 0.2f, G + 0.02f, false);
        var marks = new SceneObject("Markings");
        marks.Transform.SetParent(roads, false);
        var paint = Markings(d);
        // Far off, where lane dashes and bay lines come down to a fifth of a pixel across, only the wide paint is drawn.
        paint.Coarser = Markings(d, thinLines: false);
        paint.CoarserBelowPixels = RenderGather.ScreenRadius(paint.Bounds.Extents) / ThinLine * 0.2f;
        marks.AddComponent<MeshFilter>().Mesh = paint;
        marks.AddComponent<MeshRenderer>().SharedMaterial = kit.RoadPaint;
    }

    // The width of lane dashes; parking bays' lines are a little thinner.
    private const float ThinLine = 0.15f;

    /// <summary>All road paint in one mesh: centre and lane lines, stop lines, crossings and parking bays (without the lane dashes and bay lines when <paramref name="thinLines"/> is false).</summary>
    public static Mesh Markings(CityData d, bool thinLines = true)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        float y = d.GroundHeight + 0.03f;
        void Quad(float cx, float cz, float sx, float sz)
        {
            int b = v.Count;
            v.Add(new Vector3(cx - sx / 2, y, cz - sz / 2));
            v.Add(new Vector3(cx - sx / 2, y, cz + sz / 2));
            v.Add(new Vector3(cx + sx / 2, y, cz + sz / 2));
            v.Add(new Vector3(cx + sx / 2, y, cz - sz / 2));
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        float lw = d.Config.LaneWidth;
        foreach (var s in d.Segments)
        {
            var l = s.Line;
            var r = s.Surface;
            float a0 = l.AlongZ ? r.MinZ : r.MinX, a1 = l.AlongZ ? r.MaxZ : r.MaxX;
            int lanes = l.LanesPositive + l.LanesNegative;
            for (int k = 1; k < lanes; k++)
            {
                float off = -l.HalfWidth + k * lw;
                bool centre = l.Kind == RoadKind.TwoWay && k == l.LanesNegative;
                for (float a = a0 + 4f; a < a1 - 4f; a += centre ? 1e9f : 6f)
                {
                    float len = centre ? a1 - a0 - 8f : 3f;
                    float mid = centre ? (a0 + a1) / 2 : a + 1.5f;
                    float w = centre ? 0.25f : ThinLine;
                    if (!centre && !thinLines) continue;
                    if (l.AlongZ) Quad(l.Coord + off, mid, w, len); else Quad(mid, l.Coord + off, len, w);
                }
            }
            // A stop line behind the crossing, across the lanes that arrive at that end.
            foreach (int dir in new[] { 1, -1 })
            {
                int n = dir > 0 ? l.LanesPositive : l.LanesNegative;
                if (n == 0) continue;
                var right = LaneGeometry.RightOf((l.AlongZ ? Vector3.UnitZ : Vector3.UnitX) * dir);
                float side = l.AlongZ ? right.X : right.Z;
                float from = l.Kind == RoadKind.TwoWay ? 0f : -l.HalfWidth, across = n * lw;
                float mid = (from + across * 0.5f) * side, at = dir > 0 ? a1 - 3.4f : a0 + 3.4f;
                if (l.AlongZ) Quad(l.Coord + mid, at, across - 0.3f, 0.4f); else Quad(at, l.Coord + mid, 0.4f, across - 0.3f);
            }
            // Zebra crossings at both ends.
            foreach (float at in new[] { a0 + 1.5f, a1 - 1.5f })
                for (float c = -l.HalfWidth + 0.5f; c < l.HalfWidth - 0.3f; c += 1.1f)
                    if (l.AlongZ) Quad(l.Coord + c + 0.3f, at, 0.6f, 2.5f); else Quad(at, l.Coord + c + 0.3f, 2.5f, 0.6f);
        }
        foreach (var p in d.ParkingSpots)
        {
            if (!thinLines) break;
            Quad(p.Position.X - 1.5f, p.Position.Z, 0.12f, 5f);
            Quad(p.Position.X + 1.5f, p.Position.Z, 0.12f, 5f);
        }
        var m = new Mesh { Name = thinLines ? "RoadMarkings" : "RoadMarkingsFar", Vertices = v.ToArray(), Normals = v.Select(_ => Vector3.UnitY).ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }
}

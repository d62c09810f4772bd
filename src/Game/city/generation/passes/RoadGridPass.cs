/*
 * Lays out the evenly spaced column and row lines that later steps index through ctx.Cols and
 * ctx.Rows, and sets the bounds 30 units beyond the outermost ones. MakeAxis serves both axes and
 * draws the road kind and lane counts from the shared random source, so the order of its draws
 * decides the layout of a given seed.
 */
namespace Game;

/// <summary>Adds the grid lines (one-way or two-way, with their lanes and widths) and the city's bounds.</summary>
internal sealed class RoadGridPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var d = ctx.City;
        var cols = ctx.Cols = new RoadLine[cfg.BlocksX + 1];
        var rows = ctx.Rows = new RoadLine[cfg.BlocksZ + 1];
        MakeAxis(ctx, cols, true, cfg.OriginX);
        MakeAxis(ctx, rows, false, cfg.OriginZ);
        d.Lines.AddRange(cols);
        d.Lines.AddRange(rows);
        float m = 30f;
        d.Bounds = new GroundRect(cols[0].Coord - m, rows[0].Coord - m, cols[^1].Coord + m, rows[^1].Coord + m);
    }

    private static void MakeAxis(CityContext ctx, RoadLine[] lines, bool alongZ, float origin)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        // Flipped before each use, so successive one-way lines of an axis alternate in direction
        // even with two-way lines between them.
        int lastOneWayDir = rng.Chance(0.5f) ? 1 : -1;
        for (int i = 0; i < lines.Length; i++)
        {
            var l = new RoadLine { AlongZ = alongZ, Index = i, Coord = origin + i * cfg.Pitch };
            // Edge lines are kept two-way with one lane each way, so traffic can circle the city
            // in both directions.
            bool boundary = i == 0 || i == lines.Length - 1;
            if (!boundary && rng.Chance(cfg.OneWayShare))
            {
                l.Kind = RoadKind.OneWay;
                lastOneWayDir = -lastOneWayDir;
                int n = rng.Chance(0.5f) ? 2 : 3;
                if (lastOneWayDir > 0) l.LanesPositive = n; else l.LanesNegative = n;
            }
            else
            {
                l.Kind = RoadKind.TwoWay;
                int n = boundary || rng.Chance(0.6f) ? 1 : 2;
                l.LanesPositive = l.LanesNegative = n;
            }
            l.Width = (l.LanesPositive + l.LanesNegative) * cfg.LaneWidth;
            lines[i] = l;
        }
    }
}

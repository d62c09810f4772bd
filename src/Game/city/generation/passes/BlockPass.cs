/*
 * Lays out city blocks in the gaps between neighbouring road lines, so ctx.Cols and ctx.Rows must
 * be filled before it runs. Block kinds are settled in order: parking by position first, then
 * parks by a random draw from the blocks still of kind Buildings. Results are appended to the
 * shared city's lists.
 */
namespace Game;

/// <summary>Adds the blocks between the roads with their pavements, picks the parking block and the parks, and adds the four districts.</summary>
internal sealed class BlockPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        var d = ctx.City;
        var cols = ctx.Cols;
        var rows = ctx.Rows;
        float pave = cfg.PavementWidth;
        for (int j = 0; j < cfg.BlocksZ; j++)
            for (int i = 0; i < cfg.BlocksX; i++)
            {
                // Lines i and i + 1 bound the block, so cols needs BlocksX + 1 entries and rows
                // BlocksZ + 1.
                var outer = new GroundRect(cols[i].Coord + cols[i].HalfWidth, rows[j].Coord + rows[j].HalfWidth,
                    cols[i + 1].Coord - cols[i + 1].HalfWidth, rows[j + 1].Coord - rows[j + 1].HalfWidth);
                // Id is the block's index in d.Blocks, read before the Add. With 5 by 4 blocks,
                // block (2, 1) gets district 1 + 0 = 1.
                var b = new CityBlock
                {
                    Id = d.Blocks.Count, I = i, J = j, Outer = outer, Interior = outer.Inset(pave),
                    District = (i >= cfg.BlocksX / 2 ? 1 : 0) + (j >= cfg.BlocksZ / 2 ? 2 : 0),
                };
                if (b.Interior.Contains(cfg.ReplacementCarSpot.X, cfg.ReplacementCarSpot.Z)) b.Kind = BlockKind.Parking;
                d.Blocks.Add(b);
                var inn = b.Interior;
                // The first two strips take the corners and the other two fit between them, so
                // none overlap.
                d.Pavements.Add(new GroundRect(outer.MinX, outer.MinZ, outer.MaxX, inn.MinZ));
                d.Pavements.Add(new GroundRect(outer.MinX, inn.MaxZ, outer.MaxX, outer.MaxZ));
                d.Pavements.Add(new GroundRect(outer.MinX, inn.MinZ, inn.MinX, inn.MaxZ));
                d.Pavements.Add(new GroundRect(inn.MaxX, inn.MinZ, outer.MaxX, inn.MaxZ));
            }
        if (!d.Blocks.Any(b => b.Kind == BlockKind.Parking))
            EditorDebugError.AnyError(typeof(CityGenerator), "the replacement car spot is not inside a block", false);
        var free = d.Blocks.Where(b => b.Kind == BlockKind.Buildings).ToList();
        rng.Shuffle(free);
        // Take stops at the list's end if Parks exceeds the free blocks.
        foreach (var b in free.Take(cfg.Parks)) b.Kind = BlockKind.Park;
        // Splitting along the middle of the road before block BlocksX / 2 keeps these areas in
        // step with each block's District.
        float splitX = cols[cfg.BlocksX / 2].Coord, splitZ = rows[cfg.BlocksZ / 2].Coord;
        string Name(int i) => cfg.DistrictNames[i];
        d.Districts.Add(new District { Id = 0, Name = Name(0), Area = new GroundRect(d.Bounds.MinX, d.Bounds.MinZ, splitX, splitZ) });
        d.Districts.Add(new District { Id = 1, Name = Name(1), Area = new GroundRect(splitX, d.Bounds.MinZ, d.Bounds.MaxX, splitZ) });
        d.Districts.Add(new District { Id = 2, Name = Name(2), Area = new GroundRect(d.Bounds.MinX, splitZ, splitX, d.Bounds.MaxZ) });
        d.Districts.Add(new District { Id = 3, Name = Name(3), Area = new GroundRect(splitX, splitZ, d.Bounds.MaxX, d.Bounds.MaxZ) });
    }
}

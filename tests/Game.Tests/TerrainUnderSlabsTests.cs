/*
 * Builds two triangles for each terrain cell of a generated city, lets CityBuilder.Uncovered drop
 * the covered ones, and works back from the indices that remain to the cells that are gone. Each
 * of those must lie within the city and under slabs.
 */
namespace Game.Tests;

public class TerrainUnderSlabsTests
{
    [Fact]
    public void The_drawn_terrain_leaves_out_only_cells_inside_the_city_under_slabs()
    {
        var d = CityGenerator.Generate(CityGenerator.LoadConfig());
        var h = d.Terrain;
        int cx = h.CountX - 1;
        var tris = new List<int>();
        for (int z = 0; z + 1 < h.CountZ; z++)
            for (int x = 0; x < cx; x++)
            {
                // The cell's corners as vertex indices: with CountX 5, cell x 1, z 2 has a 11, b
                // 12, c 16 and e 17.
                int a = z * h.CountX + x, b = a + 1, c = a + h.CountX, e = c + 1;
                tris.AddRange([a, c, e, a, e, b]);
            }
        var kept = CityBuilder.Uncovered(d, tris.ToArray());
        Assert.True(kept.Length < tris.Count && kept.Length % 6 == 0);
        var keptCells = new HashSet<int>();
        // Each cell's six indices start with its corner a, which gives the cell back: with CountX
        // 5, vertex 11 is row 2, column 1, so cell 2 * 4 + 1 = 9.
        for (int t = 0; t < kept.Length; t += 6) keptCells.Add(kept[t] / h.CountX * cx + kept[t] % h.CountX);
        var slabs = d.Segments.Select(s => s.Surface).Concat(d.Junctions.Select(j => j.Surface)).Concat(d.Pavements).Concat(d.Plazas).Concat(d.Blocks.Select(b => b.Interior)).ToList();
        for (int z = 0; z + 1 < h.CountZ; z++)
            for (int x = 0; x < cx; x++)
            {
                if (keptCells.Contains(z * cx + x)) continue;
                // A left-out cell: inside the city, its corners and centre on some slab.
                foreach (var (u, v) in new[] { (0.01f, 0.01f), (0.99f, 0.01f), (0.01f, 0.99f), (0.99f, 0.99f), (0.5f, 0.5f) })
                {
                    float px = h.MinX + (x + u) * h.Cell, pz = h.MinZ + (z + v) * h.Cell;
                    Assert.True(d.Bounds.Contains(px, pz));
                    Assert.Contains(slabs, r => r.Contains(px, pz));
                }
            }
    }
}

/*
 * Checks the triangles of the city's ground: which cells are left out beneath the slabs, and how
 * the coarse far version fits the fine one. Both tests build the complete grid, two triangles per
 * cell, and let CityBuilder.Uncovered reduce it to the drawn part. The second then compares that
 * part with TerrainBuildPass.Coarse by area, by corners and by the edges on piece borders. A
 * vertex row has CountX entries but a cell row has one fewer, so the two kinds of index must not
 * be mixed.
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
                // Corner b is the next in X, c the next in Z, and e lies opposite a. With CountX
                // 5, cell x 1, z 2 has a 11, b 12, c 16 and e 17.
                int a = z * h.CountX + x, b = a + 1, c = a + h.CountX, e = c + 1;
                tris.AddRange([a, c, e, a, e, b]);
            }
        var kept = CityBuilder.Uncovered(d, tris.ToArray());
        Assert.True(kept.Length < tris.Count && kept.Length % 6 == 0);
        var keptCells = new HashSet<int>();
        // The first of six indices is corner a, which gives the cell back: with CountX 5, vertex
        // 11 is x 1, z 2, so cell 2 * 4 + 1 = 9. This needs Uncovered to keep each cell's six
        // indices together and in order.
        for (int t = 0; t < kept.Length; t += 6) keptCells.Add(kept[t] / h.CountX * cx + kept[t] % h.CountX);
        var slabs = d.Segments.Select(s => s.Surface).Concat(d.Junctions.Select(j => j.Surface)).Concat(d.Pavements).Concat(d.Plazas).Concat(d.Blocks.Select(b => b.Interior)).ToList();
        for (int z = 0; z + 1 < h.CountZ; z++)
            for (int x = 0; x < cx; x++)
            {
                // Kept cells are not judged, so ground that is drawn although a slab hides it
                // passes.
                if (keptCells.Contains(z * cx + x)) continue;
                // A left-out cell: inside the city, its corners and centre on some slab.
                foreach (var (u, v) in new[] { (0.01f, 0.01f), (0.99f, 0.01f), (0.01f, 0.99f), (0.99f, 0.99f), (0.5f, 0.5f) })
                {
                    // The samples lie a hundredth of a cell inside the edges, away from the
                    // boundary itself, and each may rest on a different slab.
                    float px = h.MinX + (x + u) * h.Cell, pz = h.MinZ + (z + v) * h.Cell;
                    Assert.True(d.Bounds.Contains(px, pz));
                    Assert.Contains(slabs, r => r.Contains(px, pz));
                }
            }
    }

    [Fact]
    public void The_far_terrain_covers_the_drawn_ground_in_fewer_triangles_and_meets_finer_pieces_and_itself_without_cracks()
    {
        var d = CityGenerator.Generate(CityGenerator.LoadConfig());
        var h = d.Terrain;
        int cx = h.CountX - 1, cz = h.CountZ - 1;
        var all = new List<int>();
        for (int z = 0; z < cz; z++)
            for (int x = 0; x < cx; x++)
            {
                int a = z * h.CountX + x, b = a + 1, c = a + h.CountX, e = c + 1;
                all.AddRange([a, c, e, a, e, b]);
            }
        var hidden = TerrainBuildPass.HiddenCells(d);
        var fine = CityBuilder.Uncovered(d, all.ToArray());
        const float piece = 256f;
        var far = TerrainBuildPass.Coarse(h, hidden, piece);
        Assert.NotNull(far);
        // The coarse version may use at most 60 percent of the fine version's indices.
        Assert.InRange(far.Length, 1, fine.Length * 6 / 10);
        (int x, int z) At(int v) => (v % h.CountX, v / h.CountX);
        float Area(int[] t)
        {
            double sum = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                var (a, b, c) = (At(t[i]), At(t[i + 1]), At(t[i + 2]));
                // Turned up, as the fine cells are.
                double up = (double)(b.z - a.z) * (c.x - a.x) - (double)(b.x - a.x) * (c.z - a.z);
                Assert.True(up > 0);
                sum += up / 2;
                // Over drawn ground only.
                int mx = (a.x + b.x + c.x) / 3, mz = (a.z + b.z + c.z) / 3;
                // The cell holding the triangle's centroid is looked up; for that same triangle,
                // 1/3 and 2/3 both round down to cell 0.
                Assert.False(hidden[Math.Min(mz, cz - 1) * cx + Math.Min(mx, cx - 1)]);
            }
            return (float)sum;
        }
        Assert.Equal(Area(fine), Area(far), 3);

        // No corner of one triangle lies halfway along another's edge.
        var used = new HashSet<int>(far);
        for (int i = 0; i < far.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var (p, q) = (At(far[i + k]), At(far[i + (k + 1) % 3]));
                // The midpoint is a grid vertex only if both differences are even: (0,0) to (2,4)
                // has (1,2), while (0,0) to (1,2) has none.
                if ((p.x - q.x) % 2 != 0 || (p.z - q.z) % 2 != 0) continue;
                Assert.DoesNotContain(((p.z + q.z) / 2) * h.CountX + (p.x + q.x) / 2, used);
            }

        // Along every edge between the drawing's pieces the far version has exactly the fine edges, so a far piece meets a near one.
        bool Border(float origin, int line) => Math.Floor((origin + (line - 0.5f) * h.Cell) / piece) != Math.Floor((origin + (line + 0.5f) * h.Cell) / piece);
        HashSet<(int, int)> EdgesOn(int[] t, bool alongZ, int line)
        {
            var set = new HashSet<(int, int)>();
            for (int i = 0; i < t.Length; i += 3)
                for (int k = 0; k < 3; k++)
                {
                    int u = t[i + k], v = t[i + (k + 1) % 3];
                    var (p, q) = (At(u), At(v));
                    // Storing the smaller index first makes an edge equal to itself when a
                    // neighbouring triangle runs along it the other way.
                    if (alongZ ? p.x == line && q.x == line : p.z == line && q.z == line) set.Add((Math.Min(u, v), Math.Max(u, v)));
                }
            return set;
        }
        int borders = 0;
        for (int x = 1; x < cx; x++)
            if (Border(h.MinX, x)) { borders++; Assert.Equal(EdgesOn(fine, true, x), EdgesOn(far, true, x)); }
        for (int z = 1; z < cz; z++)
            if (Border(h.MinZ, z)) { borders++; Assert.Equal(EdgesOn(fine, false, z), EdgesOn(far, false, z)); }
        // Without a minimum count, the comparisons above could pass by never running.
        Assert.True(borders >= 6);
    }
}

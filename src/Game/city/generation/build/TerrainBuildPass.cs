using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes the ground: the drawn terrain with its collider, the engine's terrain of heights and the terrain height queries.</summary>
internal sealed class TerrainBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        var parent = ctx.Parent;
        var h = d.Terrain;
        var verts = new Vector3[h.CountX * h.CountZ];
        var uv = new Vector2[verts.Length];
        for (int z = 0; z < h.CountZ; z++)
            for (int x = 0; x < h.CountX; x++)
            {
                int i = z * h.CountX + x;
                verts[i] = new Vector3(h.MinX + x * h.Cell, h.Heights[i] - 0.01f, h.MinZ + z * h.Cell);
                uv[i] = new Vector2(x / 8f, z / 8f);
            }
        var tris = new List<int>((h.CountX - 1) * (h.CountZ - 1) * 6);
        for (int z = 0; z + 1 < h.CountZ; z++)
            for (int x = 0; x + 1 < h.CountX; x++)
            {
                int a = z * h.CountX + x, b = a + 1, c = a + h.CountX, e = c + 1;
                tris.AddRange([a, c, e, a, e, b]);
            }
        var mesh = new Mesh { Name = "Terrain", Vertices = verts, UV = uv, Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        // The ground under the city's slabs is never seen: the drawn terrain leaves it out, the collider keeps it.
        var hidden = HiddenCells(d);
        var drawn = new Mesh { Name = "Terrain", Vertices = verts, UV = uv, Normals = mesh.Normals, Triangles = Uncovered(hidden, mesh.Triangles) };
        drawn.MarkChanged();
        if (Coarse(h, hidden, StaticMeshGrid.DefaultPieceSize) is { } far)
        {
            drawn.Coarser = new Mesh { Name = "TerrainFar", Vertices = verts, UV = uv, Normals = mesh.Normals, Triangles = far };
            drawn.Coarser.MarkChanged();
            // Far off, where a double cell spans under this many pixels, its middle's rise or dip is about a pixel.
            const float doubleCellPixels = 20f;
            drawn.CoarserBelowPixels = RenderGather.ScreenRadius(drawn.Bounds.Extents) / (2f * h.Cell) * doubleCellPixels;
        }
        var o = new SceneObject("Terrain");
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().Mesh = drawn;
        o.AddComponent<MeshRenderer>().SharedMaterial = ctx.Kit.Grass;
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        collider.PrepareInBackground();
        var land = new SceneObject("Land");
        land.Transform.SetParent(parent, false);
        land.Transform.Position = new Vector3(h.MinX, 0, h.MinZ);
        land.SetActive(false);
        land.AddComponent<Engine.Terrain>().TerrainData = TerrainDataOf(d);
        land.SetActive(true);
        MeshKit.Anchor("ControllerTerrain", parent, Vector3.Zero).AddComponent<ControllerTerrain>();
    }

    /// <summary>
    /// The terrain's triangles less those of cells that lie wholly under the tops of the city's slabs (roads, junctions,
    /// pavements, plazas, parks, parking lots and yards), whose ground is below those tops.
    /// </summary>
    public static int[] Uncovered(CityData d, int[] tris) => Uncovered(HiddenCells(d), tris);

    private static int[] Uncovered(bool[] hidden, int[] tris)
    {
        var kept = new List<int>(tris.Length);
        // Two triangles a cell, in the order the terrain is built.
        for (int t = 0; t < tris.Length; t += 3)
        {
            int cell = t / 6;
            if (cell < hidden.Length && hidden[cell]) continue;
            kept.Add(tris[t]); kept.Add(tris[t + 1]); kept.Add(tris[t + 2]);
        }
        return kept.ToArray();
    }

    /// <summary>Per terrain cell, row by row: whether it lies wholly under the tops of the city's slabs.</summary>
    internal static bool[] HiddenCells(CityData d)
    {
        var h = d.Terrain;
        var slabs = new List<GroundRect>();
        slabs.AddRange(d.Segments.Select(s => s.Surface));
        slabs.AddRange(d.Junctions.Select(j => j.Surface));
        slabs.AddRange(d.Pavements);
        slabs.AddRange(d.Plazas);
        slabs.AddRange(d.Blocks.Select(b => b.Interior));
        // Ground no higher than the city's level is below every slab's top (the lowest, roads, is 2 cm above it).
        float top = d.GroundHeight + 0.01f;
        int cx = h.CountX - 1, cz = h.CountZ - 1;
        var hidden = new bool[cx * cz];
        Parallel.For(0, cz, z =>
        {
            var near = new List<GroundRect>();
            for (int x = 0; x < cx; x++)
            {
                int i = z * h.CountX + x;
                if (MathF.Max(MathF.Max(h.Heights[i], h.Heights[i + 1]), MathF.Max(h.Heights[i + h.CountX], h.Heights[i + h.CountX + 1])) > top) continue;
                var cell = new GroundRect(h.MinX + x * h.Cell, h.MinZ + z * h.Cell, h.MinX + (x + 1) * h.Cell, h.MinZ + (z + 1) * h.Cell);
                if (!d.Bounds.Contains(cell.MinX, cell.MinZ) || !d.Bounds.Contains(cell.MaxX, cell.MaxZ)) continue;
                near.Clear();
                foreach (var r in slabs)
                    if (r.MinX < cell.MaxX && r.MaxX > cell.MinX && r.MinZ < cell.MaxZ && r.MaxZ > cell.MinZ) near.Add(r);
                hidden[z * cx + x] = Covers(near, cell);
            }
        });
        return hidden;
    }

    /// <summary>
    /// The drawn terrain's far version over the same vertices: each 2×2 block of drawn cells becomes one double cell, aligned
    /// so the drawing's square pieces (edges on multiples of <paramref name="piece"/>) hold whole blocks. A block keeps the
    /// middle points of its edges on a piece's edge and beside cells left as they are, so no crack opens against a finer
    /// neighbour. Null when the pieces' edges do not fall on one parity of grid lines.
    /// </summary>
    public static int[]? Coarse(HeightField h, bool[] hidden, float piece)
    {
        int cx = h.CountX - 1, cz = h.CountZ - 1;
        int PieceOf(float origin, int cell) => (int)MathF.Floor((origin + (cell + 0.5f) * h.Cell) / piece);
        // Grid lines between cells of different pieces, and the parity they share.
        bool[]? Edges(float origin, int cells, out int parity)
        {
            var edge = new bool[cells + 1];
            parity = -1;
            for (int i = 1; i < cells; i++)
            {
                if (PieceOf(origin, i - 1) == PieceOf(origin, i)) continue;
                edge[i] = true;
                if (parity < 0) parity = i % 2;
                else if (parity != i % 2) return null;
            }
            if (parity < 0) parity = 0;
            return edge;
        }
        var edgeX = Edges(h.MinX, cx, out int ox);
        var edgeZ = Edges(h.MinZ, cz, out int oz);
        if (edgeX is null || edgeZ is null) return null;
        int gx = (cx - ox) / 2, gz = (cz - oz) / 2;
        bool Drawn(int x, int z) => x >= 0 && z >= 0 && x < cx && z < cz && !hidden[z * cx + x];
        // A block is made double when all four of its cells are drawn.
        bool Double(int bx, int bz)
        {
            if (bx < 0 || bz < 0 || bx >= gx || bz >= gz) return false;
            int x = ox + bx * 2, z = oz + bz * 2;
            return Drawn(x, z) && Drawn(x + 1, z) && Drawn(x, z + 1) && Drawn(x + 1, z + 1);
        }
        int V(int x, int z) => z * h.CountX + x;
        var tris = new List<int>();
        var inDouble = new bool[cx * cz];
        var ring = new int[8];
        for (int bz = 0; bz < gz; bz++)
            for (int bx = 0; bx < gx; bx++)
            {
                if (!Double(bx, bz)) continue;
                int x = ox + bx * 2, z = oz + bz * 2;
                inDouble[z * cx + x] = inDouble[z * cx + x + 1] = inDouble[(z + 1) * cx + x] = inDouble[(z + 1) * cx + x + 1] = true;
                // An edge keeps its middle on a piece's edge, or against drawn cells that are not a double block.
                bool left = edgeX[x] || (!Double(bx - 1, bz) && (Drawn(x - 1, z) || Drawn(x - 1, z + 1)));
                bool right = edgeX[x + 2] || (!Double(bx + 1, bz) && (Drawn(x + 2, z) || Drawn(x + 2, z + 1)));
                bool down = edgeZ[z] || (!Double(bx, bz - 1) && (Drawn(x, z - 1) || Drawn(x + 1, z - 1)));
                bool up = edgeZ[z + 2] || (!Double(bx, bz + 1) && (Drawn(x, z + 2) || Drawn(x + 1, z + 2)));
                int a = V(x, z), b = V(x + 2, z), c = V(x, z + 2), e = V(x + 2, z + 2);
                if (!left && !right && !down && !up)
                {
                    tris.AddRange([a, c, e, a, e, b]);
                    continue;
                }
                // A fan round the middle point, over the corners and the kept middles, turned as the fine cells are.
                int m = V(x + 1, z + 1);
                int n = 0;
                ring[n++] = a;
                if (left) ring[n++] = V(x, z + 1);
                ring[n++] = c;
                if (up) ring[n++] = V(x + 1, z + 2);
                ring[n++] = e;
                if (right) ring[n++] = V(x + 2, z + 1);
                ring[n++] = b;
                if (down) ring[n++] = V(x + 1, z);
                for (int i = 0; i < n; i++) tris.AddRange([m, ring[i], ring[(i + 1) % n]]);
            }
        for (int z = 0; z < cz; z++)
            for (int x = 0; x < cx; x++)
                if (Drawn(x, z) && !inDouble[z * cx + x])
                {
                    int a = V(x, z), b = a + 1, c = a + h.CountX, e = c + 1;
                    tris.AddRange([a, c, e, a, e, b]);
                }
        return tris.ToArray();
    }

    /// <summary>Whether the rectangles together cover the cell: every piece of the cell cut along their edges lies in one.</summary>
    private static bool Covers(List<GroundRect> rects, GroundRect cell)
    {
        if (rects.Count == 0) return false;
        var xs = new List<float> { cell.MinX, cell.MaxX };
        var zs = new List<float> { cell.MinZ, cell.MaxZ };
        foreach (var r in rects)
        {
            if (r.MinX > cell.MinX && r.MinX < cell.MaxX) xs.Add(r.MinX);
            if (r.MaxX > cell.MinX && r.MaxX < cell.MaxX) xs.Add(r.MaxX);
            if (r.MinZ > cell.MinZ && r.MinZ < cell.MaxZ) zs.Add(r.MinZ);
            if (r.MaxZ > cell.MinZ && r.MaxZ < cell.MaxZ) zs.Add(r.MaxZ);
        }
        xs.Sort(); zs.Sort();
        for (int a = 0; a + 1 < xs.Count; a++)
            for (int b = 0; b + 1 < zs.Count; b++)
            {
                if (xs[a + 1] - xs[a] < 1e-4f || zs[b + 1] - zs[b] < 1e-4f) continue;
                float mx = (xs[a] + xs[a + 1]) * 0.5f, mz = (zs[b] + zs[b + 1]) * 0.5f;
                bool inside = false;
                foreach (var r in rects) if (mx > r.MinX && mx < r.MaxX && mz > r.MinZ && mz < r.MaxZ) { inside = true; break; }
                if (!inside) return false;
            }
        return true;
    }

    /// <summary>The height field as the engine's terrain: heights over the rectangle, and two texture layers (grass 0, paved city 1).</summary>
    public static TerrainData TerrainDataOf(CityData d)
    {
        var h = d.Terrain;
        float top = MathF.Max(1f, h.Heights.Max());
        var heights = new float[h.CountZ, h.CountX];
        var mix = new float[h.CountZ, h.CountX, 2];
        for (int z = 0; z < h.CountZ; z++)
            for (int x = 0; x < h.CountX; x++)
            {
                heights[z, x] = h.Heights[z * h.CountX + x] / top;
                bool paved = d.Bounds.Contains(h.MinX + x * h.Cell, h.MinZ + z * h.Cell);
                mix[z, x, paved ? 1 : 0] = 1f;
            }
        var data = new TerrainData { Size = new Vector3((h.CountX - 1) * h.Cell, top, (h.CountZ - 1) * h.Cell) };
        data.SetHeights(heights);
        data.SetAlphamaps(mix);
        return data;
    }
}

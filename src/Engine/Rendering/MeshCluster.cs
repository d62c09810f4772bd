using System.Numerics;

namespace Engine;

/// <summary>
/// A coarser version of a dense mesh made by snapping its vertices to a grid over its box and merging those that
/// share a cell: drawn only when the whole object spans a few pixels, where the merged corners lie within a pixel.
/// </summary>
internal static class MeshCluster
{
    /// <summary>Meshes with fewer triangles than this are cheap enough to draw as they are at any size.</summary>
    public const int MinTriangles = 256;

    /// <summary>The radius in pixels below which a dense mesh without coarser versions of its own is drawn merged.</summary>
    public const float BelowPixels = 3f;

    // Cells along each side of the box: at the hand-over a cell is well under a pixel.
    private const int Cells = 10;

    /// <summary>The merged version of the mesh, or null when merging would not remove at least half its triangles.</summary>
    public static Mesh? Coarse(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        if (v.Length == 0 || t.Length / 3 < MinTriangles) return null;
        var b = m.Bounds;
        var size = Vector3.Max(b.Size, new Vector3(1e-6f));
        var cellOf = new Dictionary<(int, int, int), int>();
        var remap = new int[v.Length];
        var sums = new List<Vector3>();
        var counts = new List<int>();
        for (int i = 0; i < v.Length; i++)
        {
            var f = (v[i] - b.Min) / size * Cells;
            var key = (Math.Clamp((int)f.X, 0, Cells - 1), Math.Clamp((int)f.Y, 0, Cells - 1), Math.Clamp((int)f.Z, 0, Cells - 1));
            if (!cellOf.TryGetValue(key, out int c))
            {
                cellOf[key] = c = sums.Count;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            remap[i] = c;
            sums[c] += v[i];
            counts[c]++;
        }
        var verts = new Vector3[sums.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = sums[i] / counts[i];
        var tris = new List<int>();
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
            int a = remap[t[i]], bb = remap[t[i + 1]], c = remap[t[i + 2]];
            if (a == bb || bb == c || a == c) continue;
            // A sliver the merge turned over would face inwards: left out, as its own back face would be.
            var fine = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vector3.Dot(fine, Vector3.Cross(verts[bb] - verts[a], verts[c] - verts[a])) <= 0f) continue;
            // The same merged triangle from several fine ones is kept once, turned to start at its lowest corner.
            var k = a < bb && a < c ? (a, bb, c) : bb < c ? (bb, c, a) : (c, a, bb);
            if (!seen.Add(k)) continue;
            tris.Add(a); tris.Add(bb); tris.Add(c);
        }
        if (tris.Count / 3 * 2 > t.Length / 3) return null;
        var coarse = new Mesh { Name = m.Name + "Merged", Vertices = verts, Triangles = tris.ToArray() };
        coarse.RecalculateNormals();
        coarse.MarkChanged();
        return coarse;
    }
}

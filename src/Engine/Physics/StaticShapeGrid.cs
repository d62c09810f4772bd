using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The settled static shapes in columns of a uniform grid over the ground plane, kept in flat arrays: a ray or
/// a box visits only the columns it crosses and rejects most shapes on their boxes, stored side by side,
/// without touching the shapes themselves. Built in one go; shapes taken out are skipped until the next build.
/// </summary>
internal sealed class StaticShapeGrid
{
    // A shape over more columns than this (the ground under a whole district) is tested by every query instead.
    private const int LargeCells = 256;

    private ShapeInfo[] infos = [];
    private JBoundingBox[] boxes = [];
    // A plain box on its static body, kept here so the exact ray test needs nothing else.
    internal struct Solid
    {
        public Vector3 Center, Half;
        public Quaternion Rotation;
        public bool Box;
    }

    private Solid[] solids = [];
    private int count;
    // Each column's entries carry a copy of their shape's box, so a rejected shape costs no other read.
    private struct Item
    {
        public JBoundingBox Box;
        public int Index;
    }

    private int[] cellStart = [];
    private Item[] cellItems = [];
    private Item[] large = [];
    private int largeCount;
    private float minX, minZ, cell = 16f, inv = 1f / 16f;
    private int cols, rows;
    private int[] seen = [];
    private int stamp;

    public int Count => count;
    public int Stale { get; private set; }

    public void Build(List<ShapeInfo> items)
    {
        count = items.Count;
        Stale = 0;
        largeCount = 0;
        if (infos.Length < count) { infos = new ShapeInfo[count]; boxes = new JBoundingBox[count]; seen = new int[count]; solids = new Solid[count]; }
        else Array.Clear(infos, count, infos.Length - count);
        Array.Clear(seen);
        stamp = 0;
        if (count == 0) { cols = rows = 0; return; }
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var info = items[i];
            infos[i] = info;
            info.InGrid = true;
            var b = info.Shape.WorldBoundingBox;
            boxes[i] = b;
            solids[i] = info.Shape is Jitter2.Collision.Shapes.BoxShape bs
                ? new Solid { Center = bs.RigidBody.Position, Rotation = bs.RigidBody.Orientation, Half = (Vector3)bs.Size * 0.5f, Box = true }
                : default;
            info.Solid = solids[i];
            if (!ColumnWalk.WithinReach(b)) continue;
            x0 = MathF.Min(x0, b.Min.X); z0 = MathF.Min(z0, b.Min.Z);
            x1 = MathF.Max(x1, b.Max.X); z1 = MathF.Max(z1, b.Max.Z);
        }
        if (x0 > x1) x0 = x1 = z0 = z1 = 0f;
        minX = x0;
        minZ = z0;
        // 16 m columns unless the shapes spread so far that the columns would outnumber them many times over.
        cell = 16f;
        double spanX = (double)x1 - x0, spanZ = (double)z1 - z0, budget = Math.Max(4096.0, 4.0 * count);
        while ((Math.Floor(spanX / cell) + 1) * (Math.Floor(spanZ / cell) + 1) > budget) cell *= 2f;
        inv = 1f / cell;
        cols = (int)Math.Floor(spanX / cell) + 1;
        rows = (int)Math.Floor(spanZ / cell) + 1;

        var start = new int[cols * rows + 1];
        for (int i = 0; i < count; i++)
        {
            Span(boxes[i], out int cx0, out int cz0, out int cx1, out int cz1);
            if (!ColumnWalk.WithinReach(boxes[i]) || (cx1 - cx0 + 1) * (cz1 - cz0 + 1) > LargeCells)
            {
                if (largeCount == large.Length) Array.Resize(ref large, Math.Max(8, 2 * largeCount));
                large[largeCount++] = new Item { Box = boxes[i], Index = i };
                continue;
            }
            for (int z = cz0; z <= cz1; z++)
                for (int x = cx0; x <= cx1; x++) start[z * cols + x + 1]++;
        }
        for (int c = 0; c < cols * rows; c++) start[c + 1] += start[c];
        var items2 = new Item[start[^1]];
        var fill = new int[cols * rows];
        for (int i = 0; i < count; i++)
        {
            Span(boxes[i], out int cx0, out int cz0, out int cx1, out int cz1);
            if (!ColumnWalk.WithinReach(boxes[i]) || (cx1 - cx0 + 1) * (cz1 - cz0 + 1) > LargeCells) continue;
            for (int z = cz0; z <= cz1; z++)
                for (int x = cx0; x <= cx1; x++)
                {
                    int c = z * cols + x;
                    items2[start[c] + fill[c]++] = new Item { Box = boxes[i], Index = i };
                }
        }
        cellStart = start;
        cellItems = items2;
    }

    /// <summary>The shape leaves the grid (removed, or moved and so loose from now on).</summary>
    public void Take(ShapeInfo info)
    {
        if (!info.InGrid) return;
        info.InGrid = false;
        Stale++;
    }

    private void Span(in JBoundingBox b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)((b.Min.X - minX) * inv), 0, cols - 1);
        z0 = Math.Clamp((int)((b.Min.Z - minZ) * inv), 0, rows - 1);
        x1 = Math.Clamp((int)((b.Max.X - minX) * inv), 0, cols - 1);
        z1 = Math.Clamp((int)((b.Max.Z - minZ) * inv), 0, rows - 1);
    }

    private void NextStamp()
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); stamp = 1; }
    }

    /// <summary>The shapes in the grid whose boxes touch <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<ShapeInfo> into)
    {
        if (count == 0) return;
        NextStamp();
        for (int k = 0; k < largeCount; k++) Consider(ref large[k], box, into);
        if (box.Max.X < minX || box.Max.Z < minZ) return;
        Span(box, out int x0, out int z0, out int x1, out int z1);
        if (box.Min.X > minX + cols * cell || box.Min.Z > minZ + rows * cell) return;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * cols + x;
                for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++)
                {
                    Consider(ref cellItems[k], box, into);
                }
            }
    }

    private void Consider(ref Item item, in JBoundingBox box, List<ShapeInfo> into)
    {
        if (JBoundingBox.Disjoint(item.Box, box)) return;
        int i = item.Index;
        if (seen[i] == stamp) return;
        seen[i] = stamp;
        var info = infos[i];
        if (info.InGrid) into.Add(info);
    }

    /// <summary>What a ray asks of each shape whose box it passes through: its exact test, narrowing <c>best</c>.</summary>
    public interface IRayTest
    {
        void Test(ShapeInfo info, ref float best);

        /// <summary>A hit already found (<paramref name="lambda"/> nearer than <c>best</c>), if the query accepts the shape.</summary>
        void Offer(ShapeInfo info, float lambda, Vector3 normal, ref float best);
    }

    /// <summary>
    /// Walks the columns along the ray nearest first and hands each shape whose box the ray meets before
    /// <paramref name="best"/> to the test; stops at the first column that begins beyond the best hit so far.
    /// </summary>
    public void Ray<T>(Vector3 origin, Vector3 dir, ref float best, ref T test) where T : IRayTest
    {
        if (count == 0) return;
        NextStamp();
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (int k = 0; k < largeCount; k++) RayConsider(ref large[k], origin, dir, invDir, ref best, ref test);

        var walk = new ColumnWalk();
        if (!walk.Begin(origin, dir, invDir, best, minX, minZ, cell, cols, rows)) return;
        do
        {
            if (!ColumnWalk.Within(walk.Enter, best)) return;
            int c = walk.Z * cols + walk.X;
            for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++) RayConsider(ref cellItems[k], origin, dir, invDir, ref best, ref test);
        }
        while (walk.Next());
    }

    private void RayConsider<T>(ref Item item, Vector3 o, Vector3 dir, Vector3 invDir, ref float best, ref T test) where T : IRayTest
    {
        if (!ColumnWalk.MayHit(item.Box, o, invDir, best)) return;
        int i = item.Index;
        if (seen[i] == stamp) return;
        seen[i] = stamp;
        ref var solid = ref solids[i];
        if (!solid.Box)
        {
            var info = infos[i];
            if (info.InGrid) test.Test(info, ref best);
            return;
        }
        if (!BoxHit(solid, o, dir, out float lambda, out var normal) || !(lambda < best)) return;
        var boxInfo = infos[i];
        if (boxInfo.InGrid) test.Offer(boxInfo, lambda, normal, ref best);
    }

    /// <summary>Where a ray from outside enters a box; a ray starting inside it does not count, as with every shape.</summary>
    internal static bool BoxHit(in Solid s, Vector3 o, Vector3 dir, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(dir, inv);
        var h = s.Half;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        for (int a = 0; a < 3; a++)
        {
            float p = a == 0 ? lo.X : a == 1 ? lo.Y : lo.Z;
            float d = a == 0 ? ld.X : a == 1 ? ld.Y : ld.Z;
            float e = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (MathF.Abs(p) > e) return false;
                continue;
            }
            float t0 = (-e - p) / d, t1 = (e - p) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = a; }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0f) return false;
        float sign = (axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z) > 0f ? -1f : 1f;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(n, s.Rotation);
        lambda = enter;
        return true;
    }
}

using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The shapes that move (bodies, triggers, static shapes that were moved) in 16 m columns over the ground plane,
/// hashed into buckets: a shape changes buckets only when its margin box leaves its columns, and a query reads
/// only the buckets of the columns it crosses. Columns sharing a bucket just add candidates that their boxes reject.
/// </summary>
internal sealed class LooseShapeGrid
{
    private const float Cell = 16f, Inv = 1f / Cell;
    // A shape over more columns than this is tested by every query instead.
    private const int WideCells = 64;

    private struct Node
    {
        public int Shape, Next;
    }

    private Node[] nodes = new Node[64];
    private int nodeCount, freeNodes = -1;
    private int[] buckets = [];
    private int mask = -1;

    private LooseShape?[] shapes = new LooseShape?[16];
    private JBoundingBox[] boxes = new JBoundingBox[16];
    // Each shape's own box beside its margin box, so a ray rejects a shape near it without reading the shape.
    private JBoundingBox[] tight = new JBoundingBox[16];
    private int[] seen = new int[16];
    private int shapeCount, live, stamp;
    private readonly Stack<int> freeSlots = new();
    private readonly List<int> wide = [];

    // Every column that ever held a shape since the buckets were last laid out, so a ray's walk is bounded.
    private int minCol = int.MaxValue, minRow = int.MaxValue, maxCol = int.MinValue, maxRow = int.MinValue;

    public int Count => live;

    public void Add(LooseShape l)
    {
        int i;
        if (freeSlots.Count > 0) i = freeSlots.Pop();
        else
        {
            if (shapeCount == shapes.Length)
            {
                Array.Resize(ref shapes, shapeCount * 2);
                Array.Resize(ref boxes, shapeCount * 2);
                Array.Resize(ref tight, shapeCount * 2);
                Array.Resize(ref seen, shapeCount * 2);
            }
            i = shapeCount++;
        }
        shapes[i] = l;
        seen[i] = 0;
        l.Slot = i;
        live++;
        if (live * 2 > buckets.Length) Rehash();
        else Insert(l);
    }

    public void Remove(LooseShape l)
    {
        int i = l.Slot;
        if (i < 0 || !ReferenceEquals(shapes[i], l)) return;
        Unlink(l);
        shapes[i] = null;
        freeSlots.Push(i);
        l.Slot = -1;
        live--;
    }

    /// <summary>The shape may have moved: its boxes are brought up to date, and its columns if it left its margin.</summary>
    public void Refit(LooseShape l)
    {
        bool left = l.Refit();
        if (l.Slot < 0) return;
        tight[l.Slot] = l.Box;
        if (left) Update(l);
    }

    /// <summary>The shape's margin box was laid anew: it moves to its new columns if they changed.</summary>
    private void Update(LooseShape l)
    {
        if (l.Slot < 0) return;
        var fat = l.Fat;
        Columns(fat, out int x0, out int z0, out int x1, out int z1);
        boxes[l.Slot] = fat;
        if (!l.Wide && ColumnWalk.WithinReach(fat) && x0 == l.X0 && z0 == l.Z0 && x1 == l.X1 && z1 == l.Z1) return;
        Unlink(l);
        Insert(l);
    }

    private static void Columns(in JBoundingBox b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(Math.Clamp(b.Min.X * Inv, -1e8f, 1e8f));
        z0 = (int)MathF.Floor(Math.Clamp(b.Min.Z * Inv, -1e8f, 1e8f));
        x1 = (int)MathF.Floor(Math.Clamp(b.Max.X * Inv, -1e8f, 1e8f));
        z1 = (int)MathF.Floor(Math.Clamp(b.Max.Z * Inv, -1e8f, 1e8f));
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;

    private void Insert(LooseShape l)
    {
        var fat = l.Fat;
        boxes[l.Slot] = fat;
        tight[l.Slot] = l.Box;
        Columns(fat, out int x0, out int z0, out int x1, out int z1);
        l.X0 = x0; l.Z0 = z0; l.X1 = x1; l.Z1 = z1;
        // Past the world's reach (or not a number at all): kept aside rather than spread over the buckets.
        if (!ColumnWalk.WithinReach(fat) || ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > WideCells)
        {
            l.Wide = true;
            wide.Add(l.Slot);
            return;
        }
        l.Wide = false;
        minCol = Math.Min(minCol, x0); minRow = Math.Min(minRow, z0);
        maxCol = Math.Max(maxCol, x1); maxRow = Math.Max(maxRow, z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int n = NewNode();
                int b = Bucket(x, z);
                nodes[n].Shape = l.Slot;
                nodes[n].Next = buckets[b];
                buckets[b] = n;
            }
    }

    private void Unlink(LooseShape l)
    {
        if (l.Wide)
        {
            wide.Remove(l.Slot);
            l.Wide = false;
            return;
        }
        for (int z = l.Z0; z <= l.Z1; z++)
            for (int x = l.X0; x <= l.X1; x++)
            {
                int b = Bucket(x, z);
                int prev = -1;
                for (int n = buckets[b]; n >= 0; prev = n, n = nodes[n].Next)
                {
                    if (nodes[n].Shape != l.Slot) continue;
                    if (prev < 0) buckets[b] = nodes[n].Next; else nodes[prev].Next = nodes[n].Next;
                    nodes[n].Next = freeNodes;
                    freeNodes = n;
                    break;
                }
            }
    }

    private int NewNode()
    {
        if (freeNodes >= 0)
        {
            int f = freeNodes;
            freeNodes = nodes[f].Next;
            return f;
        }
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodeCount * 2);
        return nodeCount++;
    }

    private void Rehash()
    {
        int size = 64;
        while (size < live * 4) size *= 2;
        buckets = new int[size];
        Array.Fill(buckets, -1);
        mask = size - 1;
        nodeCount = 0;
        freeNodes = -1;
        wide.Clear();
        minCol = minRow = int.MaxValue;
        maxCol = maxRow = int.MinValue;
        for (int i = 0; i < shapeCount; i++) if (shapes[i] is { } l) Insert(l);
    }

    private void NextStamp()
    {
        if (++stamp != int.MaxValue) return;
        Array.Clear(seen);
        stamp = 1;
    }

    private bool FirstVisit(int i)
    {
        if (seen[i] == stamp) return false;
        seen[i] = stamp;
        return true;
    }

    /// <summary>Hands each shape whose margin box the ray meets before <paramref name="best"/> to the test, nearest columns first.</summary>
    public void Ray<T>(Vector3 origin, Vector3 dir, ref float best, ref T test) where T : StaticShapeGrid.IRayTest
    {
        if (live == 0) return;
        NextStamp();
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        foreach (int i in wide)
            if (ColumnWalk.MayHit(tight[i], origin, invDir, best) && FirstVisit(i)) test.Test(shapes[i]!.Info, ref best);
        if (maxCol < minCol) return;
        var walk = new ColumnWalk();
        int cols = maxCol - minCol + 1, rows = maxRow - minRow + 1;
        if (!walk.Begin(origin, dir, invDir, best, minCol * Cell, minRow * Cell, Cell, cols, rows)) return;
        do
        {
            if (!ColumnWalk.Within(walk.Enter, best)) return;
            for (int n = buckets[Bucket(walk.X + minCol, walk.Z + minRow)]; n >= 0; n = nodes[n].Next)
            {
                int i = nodes[n].Shape;
                if (ColumnWalk.MayHit(tight[i], origin, invDir, best) && FirstVisit(i)) test.Test(shapes[i]!.Info, ref best);
            }
        }
        while (walk.Next());
    }

    /// <summary>The shapes whose margin boxes touch <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<ShapeInfo> into)
    {
        if (live == 0) return;
        NextStamp();
        foreach (int i in wide)
            if (!JBoundingBox.Disjoint(boxes[i], box) && FirstVisit(i)) into.Add(shapes[i]!.Info);
        if (maxCol < minCol) return;
        Columns(box, out int x0, out int z0, out int x1, out int z1);
        x0 = Math.Max(x0, minCol); z0 = Math.Max(z0, minRow);
        x1 = Math.Min(x1, maxCol); z1 = Math.Min(z1, maxRow);
        if (!ColumnWalk.WithinReach(box) || ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > 4096)
        {
            // A box over a whole district: cheaper to look at every shape once.
            for (int i = 0; i < shapeCount; i++)
                if (shapes[i] is { Wide: false } l && !JBoundingBox.Disjoint(boxes[i], box) && FirstVisit(i)) into.Add(l.Info);
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int n = buckets[Bucket(x, z)]; n >= 0; n = nodes[n].Next)
                {
                    int i = nodes[n].Shape;
                    if (!JBoundingBox.Disjoint(boxes[i], box) && FirstVisit(i)) into.Add(shapes[i]!.Info);
                }
    }
}

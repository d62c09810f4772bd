namespace Engine;

/// <summary>
/// Orders a canvas's graphics into batches of one texture each without changing the picture: a graphic goes no shallower
/// than each earlier one its box meets, and deeper than those of another texture (at the first such depth that already
/// holds its texture); then they are sorted by depth, texture and their own order. Only graphics whose boxes do not meet change places, so every pixel is blended
/// in the order it was; the driver gets one draw a texture a depth, not one at every texture switch of the canvas.
/// </summary>
public static class CanvasBatches
{
    /// <summary>A graphic's texture (its batch key), its window box and its place in the canvas's order.</summary>
    public struct Entry
    {
        public long Key;
        public float MinX, MinY, MaxX, MaxY;
        public int Order, Depth;

        public Entry(long key, float minX, float minY, float maxX, float maxY, int order)
        {
            Key = key; MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY; Order = order; Depth = 0;
        }

        /// <summary>Whether the boxes share any area (boxes that only touch do not).</summary>
        public readonly bool Meets(in Entry b) => MinX < b.MaxX && b.MinX < MaxX && MinY < b.MaxY && b.MinY < MaxY;
    }

    private static readonly Comparison<Entry> ByBatch = (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order);

    /// <summary>Sorts the entries, given in the canvas's order, into drawing order.</summary>
    public static void Order(Span<Entry> entries)
    {
        int before = Draws(entries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref var a = ref entries[i];
            int depth = 0;
            for (int j = 0; j < i; j++)
            {
                ref var b = ref entries[j];
                if (!a.Meets(b)) continue;
                int d = b.Key == a.Key ? b.Depth : b.Depth + 1;
                if (d > depth) depth = d;
            }
            // Any depth from there on keeps the picture; the first that already holds a batch of this texture saves a draw.
            int join = int.MaxValue;
            for (int j = 0; j < i; j++)
                if (entries[j].Key == a.Key && entries[j].Depth >= depth && entries[j].Depth < join) join = entries[j].Depth;
            a.Depth = join == int.MaxValue ? depth : join;
        }
        entries.Sort(ByBatch);
        // The depths are chosen greedily; a crowd they batch worse than it stands keeps its own order.
        if (Draws(entries) > before) entries.Sort(ByOrder);
    }

    private static readonly Comparison<Entry> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>How many draws the entries make in their order: one at each change of texture.</summary>
    public static int Draws(ReadOnlySpan<Entry> entries)
    {
        int n = 0;
        for (int i = 0; i < entries.Length; i++) if (i == 0 || entries[i].Key != entries[i - 1].Key) n++;
        return n;
    }
}

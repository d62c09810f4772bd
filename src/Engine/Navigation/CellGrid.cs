namespace Engine;

/// <summary>
/// A read-only grid of values stored in 16×16 tiles, each with its own palette: a tile holds a handful of distinct
/// values (the heights of a street, the rectangles over it), so a cell costs the bits its tile's palette needs (one,
/// two, four or eight) and a tile of one value none. Reads give exactly the values packed.
/// </summary>
internal sealed class CellGrid<T> where T : unmanaged, IEquatable<T>
{
    private const int Shift = 4, Side = 1 << Shift, Mask = Side - 1, TileCells = Side * Side;
    private readonly int tilesX;
    private readonly int[] paletteStart; // per tile: its first value in palette
    private readonly int[] cellStart;    // per tile: its first byte in index, or -1 when the tile is one value
    private readonly byte[] bitsLog;     // per tile: log2 of the bits a cell takes
    private readonly T[] palette;
    private readonly byte[] index;

    private CellGrid(int tilesX, int[] paletteStart, int[] cellStart, byte[] bitsLog, T[] palette, byte[] index)
    {
        this.tilesX = tilesX; this.paletteStart = paletteStart; this.cellStart = cellStart; this.bitsLog = bitsLog; this.palette = palette; this.index = index;
    }

    public T this[int x, int z]
    {
        get
        {
            int t = (z >> Shift) * tilesX + (x >> Shift);
            int c = cellStart[t];
            if (c < 0) return palette[paletteStart[t]];
            int log = bitsLog[t];
            int bit = ((((z & Mask) << Shift) | (x & Mask))) << log;
            int k = (index[c + (bit >> 3)] >> (bit & 7)) & ((1 << (1 << log)) - 1);
            return palette[paletteStart[t] + k];
        }
    }

    /// <summary>Bytes the grid holds (for the heap's accounts).</summary>
    public long Bytes => (paletteStart.Length + cellStart.Length) * 4L + bitsLog.Length + palette.Length * (long)System.Runtime.CompilerServices.Unsafe.SizeOf<T>() + index.Length;

    /// <summary>Packs a row-major grid (<paramref name="width"/> cells a row).</summary>
    public static CellGrid<T> Pack(T[] values, int width, int depth)
    {
        int tilesX = (width + Mask) >> Shift, tilesZ = (depth + Mask) >> Shift;
        var paletteStart = new int[tilesX * tilesZ];
        var cellStart = new int[tilesX * tilesZ];
        var bitsLog = new byte[tilesX * tilesZ];
        var packed = new byte[TileCells];
        var palette = new List<T>();
        var index = new List<byte>();
        var local = new List<T>(TileCells);
        var tile = new byte[TileCells];
        for (int tz = 0; tz < tilesZ; tz++)
            for (int tx = 0; tx < tilesX; tx++)
            {
                local.Clear();
                Array.Clear(tile);
                for (int z = tz * Side, ze = Math.Min(depth, z + Side); z < ze; z++)
                    for (int x = tx * Side, xe = Math.Min(width, x + Side); x < xe; x++)
                    {
                        var v = values[z * width + x];
                        int k = local.IndexOf(v);
                        if (k < 0) { k = local.Count; local.Add(v); }
                        tile[((z & Mask) << Shift) | (x & Mask)] = (byte)k;
                    }
                int t = tz * tilesX + tx;
                paletteStart[t] = palette.Count;
                palette.AddRange(local);
                if (local.Count == 1) cellStart[t] = -1;
                else
                {
                    int n = local.Count, log = n <= 2 ? 0 : n <= 4 ? 1 : n <= 16 ? 2 : 3;
                    int bytes = (TileCells << log) >> 3;
                    Array.Clear(packed);
                    for (int i = 0; i < TileCells; i++)
                    {
                        int bit = i << log;
                        packed[bit >> 3] |= (byte)(tile[i] << (bit & 7));
                    }
                    bitsLog[t] = (byte)log;
                    cellStart[t] = index.Count;
                    index.AddRange(packed.AsSpan(0, bytes));
                }
            }
        return new CellGrid<T>(tilesX, paletteStart, cellStart, bitsLog, palette.ToArray(), index.ToArray());
    }
}

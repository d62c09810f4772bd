/*
 * Turns PNG bytes into a texture or a reason for refusing them. Decode wraps Read and turns the
 * exceptions that broken data raises into error text. Read walks the chunks in order, checking
 * each length and checksum, and joins the image data into one stream. It inflates that in one go,
 * has Unfilter restore the rows from the top down, as a row may build on the finished one above,
 * and then copies the pixels out.
 */
using System.Buffers.Binary;
using System.Collections.Immutable;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Reads the PNG files our tools write: 8-bit RGBA, non-interlaced, any row filters. Anything else is refused with
/// a reason rather than read wrongly.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Also keeps the buffer size within an int: (8192 * 4 + 1) * 8192 is 268,443,648 bytes.
    /// </summary>
    private const int MaxSide = 8192;

    /// <summary>The texture, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture2D? Decode(byte[] data, string name, out string? error)
    {
        try { return Read(data, name, out error); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            error = "broken image data (" + e.Message + ")";
            return null;
        }
    }

    // Compiled optimised at once: a scene decodes its pictures while it boots, before tiered compilation would step in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D? Read(byte[] data, string name, out string? error)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) { error = "not a PNG file"; return null; }
        int pos = 8, width = 0, height = 0;
        bool header = false, end = false;
        using var idat = new MemoryStream();
        while (!end)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum around an empty body.
            if (pos + 12 > data.Length) { error = "the file is cut short"; return null; }
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The sum is done as a long, since a length near the int limit would wrap round and
            // pass the test.
            if (len < 0 || pos + 12 + (long)len > data.Length) { error = "the file is cut short"; return null; }
            // The checksum covers the type and body but not the length.
            var typeAndBody = data.AsSpan(pos + 4, 4 + len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            if (PngCrc.Of(typeAndBody) != crc) { error = "a chunk fails its checksum"; return null; }
            var type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            // Chunks of other types are skipped once their checksum has passed.
            switch (type)
            {
                case "IHDR":
                    if (len != 13) { error = "bad header"; return null; }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = $"bad size {width}x{height}"; return null; }
                    if (body[8] != 8 || body[9] != 6) { error = $"only 8-bit RGBA is read (depth {body[8]}, colour type {body[9]})"; return null; }
                    if (body[10] != 0 || body[11] != 0) { error = "unknown compression or filter method"; return null; }
                    if (body[12] != 0) { error = "interlaced images are not read"; return null; }
                    header = true;
                    break;
                case "IDAT":
                    if (!header) { error = "image data before the header"; return null; }
                    // One compressed stream may be split over several chunks at any byte, so the
                    // parts are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    end = true;
                    break;
            }
            pos += 12 + len;
        }
        if (!header) { error = "no header"; return null; }
        // Pixel bytes in a row; in raw each row takes one more, its filter kind in front.
        int stride = width * 4;
        // The whole image inflates in one call, then rows are unfiltered in place.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            if (z.ReadAtLeast(raw, raw.Length, false) < raw.Length) { error = "the image data is cut short"; return null; }
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            var cur = raw.AsSpan(row + 1, stride);
            // Starts past the previous row's own filter byte: at width 2 the stride is 8, so row 1
            // begins at 9 and prev at 1.
            var prev = y > 0 ? raw.AsSpan(row - stride, stride) : default;
            if (!Unfilter(raw[row], cur, prev)) { error = $"unknown row filter {raw[row]}"; return null; }
        }
        var tex = new Texture2D(width, height) { Name = name };
        var dst = tex.Pixels;
        for (int y = 0, i = 0; y < height; y++)
            for (int p = y * (stride + 1) + 1, e = p + stride; p < e; p += 4, i++)
                dst[i] = new Rgba32(raw[p], raw[p + 1], raw[p + 2], raw[p + 3]);
        tex.Apply();
        error = null;
        return tex;
    }

    /// <summary>Undoes a row's filter; <paramref name="prev"/> is empty for the first row (it reads as zeros).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(byte kind, Span<byte> cur, ReadOnlySpan<byte> prev)
    {
        int n = cur.Length;
        bool top = prev.IsEmpty;
        switch (kind)
        {
            case 0: return true;
            // Runs left to right because each byte needs the restored one a pixel before it; sums
            // wrap at 256, undoing the encoder's wrapped subtraction. The first pixel has no left
            // neighbour and stays.
            case 1: for (int i = 4; i < n; i++) cur[i] += cur[i - 4]; return true;
            case 2: if (!top) for (int i = 0; i < n; i++) cur[i] += prev[i]; return true;
            case 3:
                // The sum is an int, so its carry survives the halving: 200 and 100 give 150.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= 4 ? cur[i - 4] : 0) + (top ? 0 : prev[i])) >> 1);
                return true;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= 4 ? cur[i - 4] : 0, b = top ? 0 : prev[i], c = top || i < 4 ? 0 : prev[i - 4];
                    // Whichever neighbour is nearest to a + b - c is added, ties going to a, then
                    // b. With a 10, b 20 and c 12 the estimate is 18, the distances are 8, 2 and
                    // 6, and b is taken.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }
}

/*
 * Checks the PNG encoder and decoder against each other, and the decoder against files assembled
 * here. Pixels makes repeatable test pictures. Filtered and Broken take a file from the encoder
 * and pass it to Replace, which swaps a chunk's body and recomputes its checksum, so the decoder
 * gets as far as the part under test. Damaged files must give no texture and a reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    /// <summary>
    /// The same seed gives the same bytes. Up to 16 leading pixels share one opaque colour, and the
    /// last alpha is cleared afterwards, so a 1 x 1 picture becomes 10, 200, 30, 0. An empty
    /// picture would throw at that last write.
    /// </summary>
    private static byte[] Pixels(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[w * h * 4];
        rng.NextBytes(px);
        // Runs of one colour and fully clear pixels, as the baked pictures have.
        for (int i = 0; i < Math.Min(px.Length, 64); i += 4) { px[i] = 10; px[i + 1] = 200; px[i + 2] = 30; px[i + 3] = 255; }
        px[^1] = 0;
        return px;
    }

    private static void AssertSame(byte[] rgba, Texture2D tex)
    {
        for (int i = 0; i < tex.Pixels.Length; i++)
            Assert.Equal(new Rgba32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]), tex.Pixels[i]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(67, 41)]
    public void What_the_encoder_writes_decodes_to_the_same_pixels_rows_from_the_top(int w, int h)
    {
        var rgba = Pixels(w, h, w * 31 + h);
        var png = PngEncoder.Encode(w, h, rgba);
        Assert.Equal(png, PngEncoder.Encode(w, h, rgba));
        var tex = PngDecoder.Decode(png, "t", out var error);
        Assert.Null(error);
        Assert.NotNull(tex);
        Assert.Equal((w, h), (tex.Width, tex.Height));
        AssertSame(rgba, tex);
    }

    /// <summary>A PNG whose rows all use one filter (0 none .. 4 Paeth), written here rather than by our encoder.</summary>
    private static byte[] Filtered(int w, int h, byte[] rgba, byte filter)
    {
        int stride = w * 4;
        var raw = new MemoryStream();
        // The stream has to be closed before raw is read, because closing writes the last
        // compressed block and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            for (int y = 0; y < h; y++)
            {
                z.WriteByte(filter);
                for (int i = 0; i < stride; i++)
                {
                    // a is the same channel one pixel to the left, b the one above and c the one
                    // above left; outside the picture they count as 0.
                    int x = rgba[y * stride + i], a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + i] : 0, c = y > 0 && i >= 4 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Paeth picks the neighbour nearest to a + b - c, with ties going to a, then
                    // b. For a = 10, b = 20, c = 15 the estimate is 15, the distances are 5, 5 and
                    // 0, and c wins.
                    int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                    // The cast wraps modulo 256: 5 - 10 is stored as 251, and the decoder's 251 +
                    // 10 wraps back to 5.
                    z.WriteByte((byte)(x - pred));
                }
            }
        var png = PngEncoder.Encode(1, 1, new byte[4]);
        return Replace(png, "IDAT", raw.ToArray(), w, h);
    }

    /// <summary>The file with one chunk's body replaced (and its checksum made right), the header's size set to w x h.</summary>
    private static byte[] Replace(byte[] png, string type, byte[] body, int w = -1, int h = -1)
    {
        var chunks = new List<(string type, byte[] body)>();
        // Chunks start after the 8-byte signature. Each takes 12 bytes besides its body: length,
        // type and checksum, four each.
        for (int pos = 8; pos < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            chunks.Add((System.Text.Encoding.ASCII.GetString(png, pos + 4, 4), png.AsSpan(pos + 8, len).ToArray()));
            pos += 12 + len;
        }
        var o = new MemoryStream();
        o.Write(png, 0, 8);
        foreach (var (t, b0) in chunks)
        {
            // Every chunk of the given type gets the new body, so a file passed in for an IDAT
            // swap should hold a single IDAT.
            var b = t == type ? body : b0;
            if (t == "IHDR" && w > 0) { b = (byte[])b.Clone(); BinaryPrimitives.WriteInt32BigEndian(b, w); BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), h); }
            // The checksum covers the type and the body but not the length, so these two are
            // joined first.
            var typeAndBody = System.Text.Encoding.ASCII.GetBytes(t).Concat(b).ToArray();
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, b.Length);
            o.Write(word);
            o.Write(typeAndBody);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
            o.Write(word);
        }
        return o.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit with the lowest bit first. For the bodiless IEND
    /// chunk it gives 0xAE426082.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_is_undone(byte filter)
    {
        var rgba = Pixels(9, 7, filter);
        var tex = PngDecoder.Decode(Filtered(9, 7, rgba, filter), "t", out var error);
        Assert.Null(error);
        AssertSame(rgba, tex!);
    }

    public static TheoryData<string, string> Broken()
    {
        var good = PngEncoder.Encode(4, 4, Pixels(4, 4, 1));
        // The header's 13 bytes follow the signature, length and type, 8 + 4 + 4 = 16. Within
        // them, byte 8 is the bit depth, 9 the colour type and 12 the interlace method.
        var header = good.AsSpan(16, 13).ToArray();
        byte[] With(int at, byte v) { var h = (byte[])header.Clone(); h[at] = v; return Replace(good, "IHDR", h); }
        var badCrc = (byte[])good.Clone();
        // The header's checksum fills bytes 29 to 32, so this spoils the checksum and leaves the
        // header itself intact.
        badCrc[30] ^= 0xFF;
        // A 4 x 4 picture unpacks to 4 rows of 1 + 16 bytes, 68 in all. Ten bytes therefore run
        // out early, while 68 sevens have the right length and fail on the first row's filter
        // byte.
        var data = new TheoryData<string, string>
        {
            { "", "not a PNG" },
            { Convert.ToBase64String(good[..40]), "cut short" },
            { Convert.ToBase64String(badCrc), "checksum" },
            { Convert.ToBase64String(With(9, 2)), "8-bit RGBA" },
            { Convert.ToBase64String(With(8, 16)), "8-bit RGBA" },
            { Convert.ToBase64String(With(12, 1)), "interlaced" },
            { Convert.ToBase64String(Replace(good, "IDAT", [1, 2, 3, 4])), "broken" },
            { Convert.ToBase64String(Replace(good, "IDAT", Zip(new byte[10]))), "cut short" },
            { Convert.ToBase64String(Replace(good, "IDAT", Zip(Enumerable.Repeat((byte)7, 4 * 17).ToArray()))), "filter 7" },
        };
        return data;
    }

    private static byte[] Zip(byte[] raw)
    {
        var o = new MemoryStream();
        using (var z = new ZLibStream(o, CompressionLevel.Fastest, true)) z.Write(raw);
        return o.ToArray();
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_it_cannot_read_gives_a_reason_and_no_texture(string base64, string reason)
    {
        var tex = PngDecoder.Decode(Convert.FromBase64String(base64), "t", out var error);
        Assert.Null(tex);
        Assert.Contains(reason, error);
    }
}

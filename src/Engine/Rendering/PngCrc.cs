/*
 * Computes the checksum a byte at a time from a table built once, over a chunk's type and body
 * together, for both PngDecoder and PngEncoder.
 */
using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The CRC-32 of PNG chunks.</summary>
internal static class PngCrc
{
    private static readonly ImmutableArray<uint> Table = MakeTable();

    private static ImmutableArray<uint> MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return ImmutableCollectionsMarshal.AsImmutableArray(t);
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes count.
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(int)((c ^ b) & 0xFF)] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// A look at a TrueType or OpenType file before the window library gets it: that library reads the file's tables where
/// their directory points without checking the file holds them, so a file cut short or damaged ends the process.
/// </summary>
public static class FontFile
{
    /// <summary>What is wrong with the file, or null when every table it lists lies within it and adds up to its checksum.</summary>
    public static string? Fault(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return "the file is too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || 12 + 16 * tables > file.Length) return "the font's table directory is cut short";
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return $"the font's table '{tag}' lies beyond the end of the file (cut short)";
            if (Sum(file.Slice((int)offset, (int)length), tag == "head") != checksum) return $"the font's table '{tag}' is damaged (its checksum differs)";
        }
        return null;
    }

    // The table's big-endian 32-bit words added up, the last one padded with zeros; the head table's sum leaves out its
    // whole-file adjustment (bytes 8 to 11).
    private static uint Sum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!(head && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }
}

using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks of the binary content files (fonts, PNG images) made in managed code before a native loader sees them: the
/// native font and image readers trust the offsets and lengths in a file, and a damaged one can crash the process
/// instead of failing. Each check answers null for a file that is whole, else what is wrong with it.
/// </summary>
public static class ContentChecks
{
    /// <summary>A TrueType or OpenType font: its table directory, every table inside the file and matching its checksum,
    /// and the tables a text renderer reads.</summary>
    public static string FontProblem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "not a font (" + font.Length + " bytes)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */))
            return "not a TrueType or OpenType font (it starts with 0x" + version.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ")";
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (count == 0 || count > 200) return "a font with " + count + " tables";
        if (12 + count * 16 > font.Length) return "cut short: its table list runs past the end of the file";
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return "cut short: its table '" + tag + "' runs past the end of the file";
            // The head table's checksum leaves out its own adjustment field (bytes 8 to 11).
            uint sum = Checksum(font.Slice((int)offset, (int)length), tag == "head");
            if (sum != checksum) return "damaged: its table '" + tag + "' does not match its checksum";
            names.Add(tag);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!names.Contains(need)) return "no '" + need + "' table";
        if (!(names.Contains("glyf") && names.Contains("loca")) && !names.Contains("CFF ") && !names.Contains("CFF2"))
            return "no glyph outlines (neither 'glyf' nor 'CFF ')";
        return null;
    }

    static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!(head && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            uint last = 0;
            for (int i = whole; i < table.Length; i++) last |= (uint)table[i] << (24 - 8 * (i - whole));
            sum += last;
        }
        return sum;
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 that PNG chunks carry (ISO-HDLC).</summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>A PNG image: its signature, a sensible header, every chunk inside the file with a matching CRC, image
    /// data and an end. (The pixels themselves are the decoder's to read; a decoder that fails is reported too.)</summary>
    public static string PngProblem(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(PngSignature)) return "not a PNG image";
        int at = 8;
        bool header = false, data = false;
        while (true)
        {
            if (at + 12 > png.Length) return "cut short after " + at + " bytes (no end chunk)";
            long length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > int.MaxValue || at + 12 + length > png.Length) return "cut short: a chunk runs past the end of the file";
            var type = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc32(png.Slice(at + 4, 4 + (int)length)) != crc)
                return "damaged: the chunk '" + System.Text.Encoding.ASCII.GetString(type) + "' does not match its CRC";
            string name = System.Text.Encoding.ASCII.GetString(type);
            if (!header)
            {
                if (name != "IHDR" || length != 13) return "no image header";
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w == 0 || h == 0 || w > 16384 || h > 16384) return "an image of " + w + "x" + h + " pixels";
                header = true;
            }
            else if (name == "IDAT") data = true;
            else if (name == "IEND") return data ? null : "no image data";
            at += 12 + (int)length;
        }
    }
}

using System.Buffers.Binary;

namespace Delve.Desktop;

/// <summary>
/// Looks a TrueType font over before the native-speed parser sees it: that parser reads the tables through
/// raw pointers, and a cut or damaged file makes it read past its end, which ends the process with no word.
/// A file passes when its table directory, every table's bounds and check sum, and the tables the glyphs are
/// found through (head, maxp, loca, glyf, hhea, hmtx, cmap) hold together.
/// </summary>
public static class FontCheck
{
    private static readonly string[] Needed = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>Why the bytes are no usable font, or null when they are one.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"{font.Length} bytes, too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565)) return $"not a TrueType font (it begins 0x{version:X8})";
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (count == 0 || 12 + 16L * count > font.Length) return "its table directory is cut off";
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < count; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            uint sum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)font.Length) return $"its '{tag}' table runs past the end of the file";
            if (CheckSum(font.Slice((int)offset, (int)length), tag == "head") != sum) return $"its '{tag}' table is damaged (check sum)";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Needed)
            if (!tables.ContainsKey(tag)) return $"it has no '{tag}' table";

        var head = Table(font, tables["head"]);
        var maxp = Table(font, tables["maxp"]);
        var hhea = Table(font, tables["hhea"]);
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36) return "its head, maxp or hhea table is too short";
        int longLoca = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (longLoca is not (0 or 1)) return "its head table names no loca format";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs) return "its glyph and metric counts do not agree";
        if (tables["hmtx"].Length < 4 * metrics + 2 * (glyphs - metrics)) return "its hmtx table is too short for its glyphs";

        var loca = Table(font, tables["loca"]);
        int glyf = tables["glyf"].Length;
        int locaEntry = longLoca == 1 ? 4 : 2;
        if (loca.Length < locaEntry * (glyphs + 1)) return "its loca table is too short for its glyphs";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = longLoca == 1 ? BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]) : 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]);
            if (at < previous || at > glyf) return $"its glyph {g} lies outside the glyf table";
            previous = at;
        }

        var cmap = Table(font, tables["cmap"]);
        if (cmap.Length < 4) return "its cmap table is too short";
        int maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (cmap.Length < 4 + 8 * maps) return "its cmap table is cut off";
        for (int m = 0; m < maps; m++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * m + 4)..]);
            if (offset + 4L > cmap.Length) return "a character map lies outside the cmap table";
            var sub = cmap[(int)offset..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            long length = format >= 8 ? (sub.Length >= 8 ? BinaryPrimitives.ReadUInt32BigEndian(sub[4..]) : long.MaxValue) : BinaryPrimitives.ReadUInt16BigEndian(sub[2..]);
            if (length > sub.Length) return "a character map runs past the cmap table";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) t) => font.Slice(t.Offset, t.Length);

    /// <summary>The table's sum of big-endian 32-bit words; the head table counts its adjustment field as 0.</summary>
    private static uint CheckSum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (int i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < table.Length && !(head && i == 8) ? table[i + k] : 0u);
            sum += word;
        }
        return sum;
    }
}

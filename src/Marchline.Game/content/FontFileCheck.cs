using System.Buffers.Binary;
using System.Globalization;

namespace Marchline.Game;

/// <summary>
/// Checks that bytes are a TrueType font whose tables the window library's rasteriser can walk: an sfnt
/// header of TrueType outlines, a table directory inside the file, the tables it reads (cmap, head, hhea,
/// hmtx, loca, glyf, maxp) present and inside the file, the head's magic number, at least one glyph, a loca
/// table long enough for every glyph and pointing inside glyf, and a Unicode character map. The rasteriser
/// itself trusts these offsets; a damaged file would make it read past its buffer.
/// </summary>
public static class FontFileCheck
{
    public const string FONT_FILE = "Fonts/DejaVuSans-Bold.ttf";

    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    /// <summary>What is wrong with the font, or none when it can be used.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "too short for a font";
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565)
        {
            return version == 0x4F54544F ? "an OpenType font with PostScript outlines; a TrueType font is needed" : "not a TrueType font";
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length)
        {
            return "its table directory runs past the end of the file";
        }
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + i * 16, 16);
            string tag = string.Create(4, entry.ToArray(), (span, b) =>
            {
                for (int k = 0; k < 4; k++)
                {
                    span[k] = (char)b[k];
                }
            });
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length)
            {
                return $"its table {tag} runs past the end of the file";
            }
            found.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (string tag in Required)
        {
            if (!found.ContainsKey(tag))
            {
                return $"it has no {tag} table";
            }
        }

        var head = Table(font, found["head"]);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5)
        {
            return "its head table is damaged";
        }
        int locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        var maxp = Table(font, found["maxp"]);
        if (maxp.Length < 6)
        {
            return "its maxp table is damaged";
        }
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphs == 0)
        {
            return "it has no glyphs";
        }
        var hhea = Table(font, found["hhea"]);
        if (hhea.Length < 36)
        {
            return "its hhea table is damaged";
        }
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metrics == 0 || metrics * 4 > found["hmtx"].Length)
        {
            return "its hmtx table is shorter than its metrics";
        }

        if (locFormat is not (0 or 1))
        {
            return "its head table names an unknown loca format";
        }
        var loca = Table(font, found["loca"]);
        int entrySize = locFormat == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1) * entrySize)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its loca table is too short for {glyphs} glyphs");
        }
        long glyf = found["glyf"].Length;
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = locFormat == 0
                ? BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2L
                : BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]);
            if (at > glyf || at < previous)
            {
                return string.Create(CultureInfo.InvariantCulture, $"its loca table points outside glyf at glyph {g}");
            }
            previous = at;
        }

        return UnicodeMap(Table(font, found["cmap"])) ? null : "its cmap table has no usable Unicode map";
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) => font.Slice(table.Offset, table.Length);

    // a format 4 or 12 subtable for Unicode (platform 0) or Windows Unicode (platform 3, encodings 1 and 10), inside the table
    private static bool UnicodeMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return false;
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + count * 8 > cmap.Length)
        {
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)) || offset + 4 > cmap.Length)
            {
                continue;
            }
            var sub = cmap[(int)offset..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            long length = format == 12
                ? (sub.Length >= 8 ? BinaryPrimitives.ReadUInt32BigEndian(sub[4..]) : long.MaxValue)
                : BinaryPrimitives.ReadUInt16BigEndian(sub[2..]);
            if ((format == 4 || format == 12) && length <= sub.Length)
            {
                return true;
            }
        }
        return false;
    }
}

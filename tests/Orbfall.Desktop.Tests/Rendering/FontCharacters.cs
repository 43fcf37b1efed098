/*
 * Parses just enough of a font file to tell which code points it maps to glyphs. Read finds the
 * character map in the table directory, ReadCmap walks its Unicode subtables and merges them into
 * one set, and ReadFormat4 handles the segmented layout. Numbers are big-endian, and offsets are
 * absolute positions in the byte array once their base is added.
 */
using System.Buffers.Binary;

namespace Orbfall.Desktop.Tests.Rendering;

/// <summary>The characters a TrueType or OpenType font has glyphs for, read from its Unicode character map.</summary>
internal static class FontCharacters
{
    public static HashSet<int> Read(string path)
    {
        var font = File.ReadAllBytes(path);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            // The directory starts after a 12-byte header and has 16 bytes per table: the tag
            // first, the table's offset at byte 8.
            var record = font.AsSpan(12 + 16 * t);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) != "cmap") continue;
            return ReadCmap(font, (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
        }
        throw new InvalidDataException($"{path} has no character map.");
    }

    private static HashSet<int> ReadCmap(byte[] font, int cmap)
    {
        var chars = new HashSet<int>();
        var count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var platform = U16(font, cmap + 4 + 8 * i);
            var encoding = U16(font, cmap + 6 + 8 * i);
            // Only Unicode maps are read: platform 0, or platform 3 with encoding 1 (the basic
            // plane) or 10 (full range). Codes in other maps are not Unicode code points.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8 + 8 * i));
            switch (U16(font, sub))
            {
                case 4:
                    ReadFormat4(font, sub, chars);
                    break;
                case 12:
                    var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(sub + 12));
                    for (var g = 0; g < groups; g++)
                    {
                        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(sub + 16 + 12 * g));
                        var end = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(sub + 20 + 12 * g));
                        // Groups are inclusive at both ends and name mapped characters, so the
                        // glyph number is not looked up.
                        for (var c = start; c <= end; c++) chars.Add(c);
                    }
                    break;
            }
        }
        return chars;
    }

    private static void ReadFormat4(byte[] font, int sub, HashSet<int> chars)
    {
        // The field holds twice the segment count.
        var segments = U16(font, sub + 6) / 2;
        var ends = sub + 14;
        // Two padding bytes separate the end codes from the start codes, hence the + 2.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var offsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(font, starts + 2 * s), end = U16(font, ends + 2 * s);
            int delta = U16(font, deltas + 2 * s), rangeOffset = U16(font, offsets + 2 * s);
            // 0xFFFF closes the segment list and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                // With no range offset the glyph is the code plus the delta, modulo 65536.
                // Otherwise the offset counts from its own position in the table, and the delta is
                // added only to a nonzero entry, since 0 means no glyph.
                var glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, offsets + 2 * s + rangeOffset + 2 * (c - start)) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) chars.Add(c);
            }
        }
    }

    private static int U16(byte[] font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
}

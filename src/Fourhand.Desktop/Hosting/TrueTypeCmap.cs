/*
 * Tells whether a font file maps every one of a set of code points to a glyph. HasAll loads the
 * file, FindCmap picks one Unicode subtable, and Glyph looks each character up in it by the
 * subtable's format, where glyph 0 means the character is not drawn. U16 and U32 read big-endian
 * through a bounds-checked span, so an offset that points outside the file throws, and HasAll
 * turns that into false.
 */
using System.Buffers.Binary;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// Reads just enough of a TrueType file to tell whether it draws given characters, so that a font
/// without Cyrillic letters is never chosen (the window would show boxes for every Russian text).
/// </summary>
public static class TrueTypeCmap
{
    /// <summary>
    /// 64 &lt;&lt; 20 is 67,108,864 bytes; a larger file is refused before it is read into memory.
    /// </summary>
    private const int MaxFileSize = 64 << 20;

    public static bool HasAll(string path, IEnumerable<int> codepoints)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileSize) return false;
            var font = File.ReadAllBytes(path);
            var cmap = FindCmap(font);
            return cmap != null && codepoints.All(c => Glyph(font, cmap.Value, c) != 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>(offset, format) of the best Unicode subtable, or null.</summary>
    private static (int offset, int format)? FindCmap(byte[] f)
    {
        var version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565) return null; // TrueType outlines only
        var tables = U16(f, 4);
        int cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + 16 * i;
            if (U32(f, rec) == 0x636d6170) cmap = (int)U32(f, rec + 8);
        }
        if (cmap < 0) return null;
        (int offset, int format)? best = null;
        var count = U16(f, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(f, rec);
            var encoding = U16(f, rec + 2);
            var sub = cmap + (int)U32(f, rec + 4);
            var format = U16(f, sub);
            var unicode = platform == 0 || platform == 3 && encoding is 1 or 10;
            if (!unicode || format is not (4 or 12)) continue;
            // The first usable subtable stays unless one of format 12 follows, since format 4
            // cannot map characters above 0xFFFF.
            if (best == null || format == 12) best = (sub, format);
        }
        return best;
    }

    private static int Glyph(byte[] f, (int offset, int format) t, int c) =>
        t.format == 12 ? Glyph12(f, t.offset, c) : Glyph4(f, t.offset, c);

    private static int Glyph4(byte[] f, int t, int c)
    {
        if (c > 0xFFFF) return 0;
        var segs = U16(f, t + 6) / 2;
        var ends = t + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + 2 * segs + 2;
        var deltas = starts + 2 * segs;
        var ranges = deltas + 2 * segs;
        for (var i = 0; i < segs; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // one that can hold it.
            if (U16(f, ends + 2 * i) < c) continue;
            var start = U16(f, starts + 2 * i);
            if (start > c) return 0;
            var delta = U16(f, deltas + 2 * i);
            var range = U16(f, ranges + 2 * i);
            // The sum wraps at 65536, which lets a delta act as negative: 65 + 65507 = 65572 gives
            // glyph 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // A nonzero range counts bytes from its own entry in the ranges array, hence the 2 * i
            // in the address.
            var g = U16(f, ranges + 2 * i + range + 2 * (c - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int Glyph12(byte[] f, int t, int c)
    {
        var groups = U32(f, t + 12);
        for (long i = 0; i < groups; i++)
        {
            var g = t + 16 + (int)(12 * i);
            var start = U32(f, g);
            var end = U32(f, g + 4);
            if (c >= start && c <= end) return (int)(U32(f, g + 8) + (uint)c - start);
        }
        return 0;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));
    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}

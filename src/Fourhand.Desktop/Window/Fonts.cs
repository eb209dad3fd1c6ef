using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The window's font at a few sizes, so that small and large text both stay sharp. All sizes share
/// one texture, filled glyph by glyph as texts first need them: the views use a few hundred glyphs,
/// where rasterising every letter at every size up front cost tens of megabytes and of milliseconds.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 22, 30, 44, 64, 100];

    /// <summary>Sizes from this one up are drawn with the bold face, where there is one.</summary>
    public const float BoldFrom = 26;

    // Room for every glyph the views use at every size (a game in progress fills about a third); should
    // a flood of new letters fill it, it is emptied and filled again from the texts that follow.
    private const int AtlasWidth = 1024, AtlasHeight = 1024;

    // Empty pixels around each glyph, so that bilinear filtering never reads a neighbour.
    private const int Padding = 2;

    private const int Space = ' ', Question = '?';

    private static readonly HashSet<int> Drawable = [.. Codepoints()];

    private readonly byte[] regularFile;
    private readonly byte[]? boldFile;
    private readonly Face?[] faces = new Face?[Sizes.Length * 2];
    private readonly List<int> missing = [];
    private Texture2D atlas;
    private int shelfX, shelfY, shelfHeight;

    private sealed class Face(byte[] file, int size)
    {
        public readonly byte[] File = file;
        public readonly HashSet<int> Has = [];
        public Font Font = new() { BaseSize = size, GlyphPadding = Padding };
        public int Capacity;
    }

    public Fonts(string regularPath, string? boldPath)
    {
        regularFile = File.ReadAllBytes(regularPath);
        boldFile = boldPath != null && File.Exists(boldPath) ? File.ReadAllBytes(boldPath) : null;
        // Made blank in its own format at once: the library's conversion goes pixel by pixel through
        // floating point, tens of milliseconds of the start for two million pixels.
        var blank = NativeMemory.AllocZeroed(AtlasWidth * AtlasHeight * 2);
        try
        {
            atlas = Raylib.LoadTextureFromImage(new Image
            {
                Data = blank,
                Width = AtlasWidth,
                Height = AtlasHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        finally
        {
            NativeMemory.Free(blank);
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
    }

    /// <summary>
    /// The atlas closest above the size asked for, so glyphs are only ever scaled down a little,
    /// holding every glyph of the text.
    /// </summary>
    public Font For(float size, string text)
    {
        var face = FaceFor(size);
        if (!Holds(face, text))
        {
            // A full atlas is emptied once and the text's glyphs go into the fresh one.
            if (!Add(face)) Add(face);
        }
        return face.Font;
    }

    private Face FaceFor(float size)
    {
        var bold = size >= BoldFrom && boldFile != null;
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        var slot = (bold ? Sizes.Length : 0) + i;
        if (faces[slot] is { } known) return known;
        var face = new Face(bold ? boldFile! : regularFile, Sizes[i]);
        face.Font.Texture = atlas;
        faces[slot] = face;
        missing.Clear();
        missing.Add(Space);
        missing.Add(Question);
        Add(face);
        return face;
    }

    /// <summary>Whether the face has every drawable glyph of the text; those it lacks are put in the missing list.</summary>
    private bool Holds(Face face, string text)
    {
        missing.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (Drawable.Contains(c) && !face.Has.Contains(c) && !missing.Contains(c)) missing.Add(c);
        }
        return missing.Count == 0;
    }

    /// <summary>Rasterises the missing glyphs into the atlas; false when it was full and has been emptied.</summary>
    private bool Add(Face face)
    {
        var codepoints = CollectionsMarshal.AsSpan(missing);
        GlyphInfo* glyphs;
        fixed (byte* file = face.File)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, face.File.Length, face.Font.BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return true;
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                if (!Place(glyphs[i].Image, out var rec))
                {
                    Empty();
                    return false;
                }
                Append(face, glyphs[i], rec);
            }
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private bool Place(Image image, out Rectangle rec)
    {
        int w = image.Width, h = image.Height;
        if (shelfX + w + 2 * Padding > AtlasWidth)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + h + 2 * Padding > AtlasHeight)
        {
            rec = default;
            return false;
        }
        rec = new Rectangle(shelfX + Padding, shelfY + Padding, w, h);
        shelfX += w + 2 * Padding;
        shelfHeight = Math.Max(shelfHeight, h + 2 * Padding);
        if (w == 0 || h == 0 || image.Data == null) return true;
        // The glyph comes as coverage; the atlas holds white with that coverage as its alpha.
        var pixels = new byte[w * h * 2];
        var coverage = (byte*)image.Data;
        for (var p = 0; p < w * h; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = coverage[p];
        }
        fixed (byte* data = pixels) Raylib.UpdateTextureRec(atlas, rec, data);
        return true;
    }

    private static void Append(Face face, GlyphInfo glyph, Rectangle rec)
    {
        ref var font = ref face.Font;
        if (font.GlyphCount == face.Capacity)
        {
            face.Capacity = Math.Max(64, face.Capacity * 2);
            font.Recs = (Rectangle*)NativeMemory.Realloc(font.Recs, (nuint)(face.Capacity * sizeof(Rectangle)));
            font.Glyphs = (GlyphInfo*)NativeMemory.Realloc(font.Glyphs, (nuint)(face.Capacity * sizeof(GlyphInfo)));
        }
        glyph.Image = default;
        font.Recs[font.GlyphCount] = rec;
        font.Glyphs[font.GlyphCount] = glyph;
        font.GlyphCount++;
        face.Has.Add(glyph.Value);
    }

    /// <summary>Starts the atlas over: every face keeps only its space and question mark, the rest come back as needed.</summary>
    private void Empty()
    {
        // Text already batched in this frame still reads the old glyphs: draw it first.
        Rlgl.DrawRenderBatchActive();
        var blank = new byte[AtlasWidth * AtlasHeight * 2];
        fixed (byte* data = blank) Raylib.UpdateTexture(atlas, data);
        shelfX = shelfY = shelfHeight = 0;
        var pending = missing.ToArray();
        foreach (var face in faces)
        {
            if (face == null) continue;
            face.Font.GlyphCount = 0;
            face.Has.Clear();
            face.Font.Texture = atlas;
            missing.Clear();
            missing.Add(Space);
            missing.Add(Question);
            Add(face);
        }
        missing.Clear();
        missing.AddRange(pending);
    }

    /// <summary>What a character the font lacks is shown as: one plain box, whatever it was (an emoji, a letter of another script).</summary>
    public const char Fallback = '\u25A1';

    /// <summary>
    /// The text as the window can draw it: every character the views do not hold becomes one fallback
    /// box, and the marks that only join or vary the character before them (an emoji's variation
    /// selector, a joiner, a skin tone) go, so that one emoji is one box and not two question marks.
    /// The text itself is returned when it needs nothing.
    /// </summary>
    public static string Displayed(string text)
    {
        var plain = true;
        foreach (var rune in text.EnumerateRunes())
            if (!Drawable.Contains(rune.Value) && rune.Value is not '\n' and not '\t') { plain = false; break; }
        if (plain) return text;
        var b = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (Drawable.Contains(c) || c is '\n' or '\t') b.Append(rune.ToString());
            else if (!Joins(c)) b.Append(Fallback);
        }
        return b.ToString();
    }

    private static bool Joins(int c) =>
        c is >= 0xFE00 and <= 0xFE0F or 0x200D or 0x200C or >= 0x1F3FB and <= 0x1F3FF or >= 0xE0020 and <= 0xE007F or >= 0x0300 and <= 0x036F;

    /// <summary>ASCII, Latin-1, Cyrillic, the suits and the few signs the views use; other letters show as the fallback box.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2190, 0x2193); // arrows
        Range(0x2660, 0x2667); // suits
        list.AddRange([0x2116, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715, 0x2605, 0x20BD, Fallback]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            if (face == null) continue;
            NativeMemory.Free(face.Font.Recs);
            NativeMemory.Free(face.Font.Glyphs);
        }
        Array.Clear(faces);
        Raylib.UnloadTexture(atlas);
    }
}

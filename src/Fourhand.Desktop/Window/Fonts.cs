using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>The window's font at a few sizes, so that small and large text both stay sharp.</summary>
internal sealed class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 22, 30, 44, 64, 100];
    private readonly List<Font> regular = [];
    private readonly List<Font> bold = [];

    /// <summary>Sizes from this one up are drawn with the bold face, where there is one.</summary>
    public const float BoldFrom = 26;

    public Fonts(string regularPath, string? boldPath)
    {
        var codepoints = Codepoints();
        foreach (var size in Sizes)
        {
            regular.Add(Load(regularPath, size, codepoints));
            if (boldPath != null && size >= BoldFrom) bold.Add(Load(boldPath, size, codepoints));
        }
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The atlas closest above the size asked for, so glyphs are only ever scaled down a little.</summary>
    public Font For(float size)
    {
        var list = size >= BoldFrom && bold.Count > 0 ? bold : regular;
        foreach (var f in list)
            if (f.BaseSize >= size) return f;
        return list[^1];
    }

    /// <summary>ASCII, Latin-1, Cyrillic, the suits and the few signs the views use.</summary>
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
        list.AddRange([0x2116, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715, 0x2605, 0x20BD]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var f in regular) Raylib.UnloadFont(f);
        foreach (var f in bold) Raylib.UnloadFont(f);
        regular.Clear();
        bold.Clear();
    }
}

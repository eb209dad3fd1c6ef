/*
 * Checks that a font is accepted only if its character map holds the needed characters, and that
 * text is changed to suit what the font can show. TrueTypeCmap.HasAll answers for one file,
 * FontFinder.Find picks a file or gives the problem as text, and Fonts.Displayed puts a box for
 * what is lacking.
 */
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Tests;

public sealed class FontTests
{
    [Fact]
    public void Files_that_are_no_font_with_cyrillic_are_refused()
    {
        using var dir = new TempDir();
        var junk = Path.Combine(dir.Path, "junk.ttf");
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 200, 1, 2, 3]);
        Assert.False(TrueTypeCmap.HasAll(junk, FontFinder.Probe));
        // A missing file gives false, like an unreadable one, so a caller needs no check of its
        // own.
        Assert.False(TrueTypeCmap.HasAll(Path.Combine(dir.Path, "missing.ttf"), FontFinder.Probe));

        Assert.Null(FontFinder.Find(junk, out var problem));
        Assert.Contains("Cyrillic", problem, StringComparison.Ordinal);
        // With no font asked for, the default path and then the folders are tried. The folder
        // holds only the junk file, so the message points to the option instead.
        Assert.Null(FontFinder.Find(null, Path.Combine(dir.Path, "none.ttf"), [dir.Path], out problem));
        Assert.Contains("--font PATH", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Оля", "Оля")]
    [InlineData("Оля \u2764\uFE0F", "Оля \u25A1")]                 // an emoji with its variation selector: one box
    [InlineData("\U0001F469\u200D\U0001F4BB Вера", "\u25A1\u25A1 Вера")] // two emoji joined: a box each, no joiner
    [InlineData("\U0001F44D\U0001F3FD", "\u25A1")]                 // a skin tone belongs to the emoji before it
    [InlineData("日本", "\u25A1\u25A1")]
    public void A_character_the_font_lacks_shows_as_one_box(string text, string shown) =>
        Assert.Equal(shown, Fourhand.Desktop.Window.Fonts.Displayed(text));

    [DejaVuFact]
    public void DejaVu_Sans_has_cyrillic_and_the_suits_and_is_found_in_a_folder_search()
    {
        Assert.True(TrueTypeCmap.HasAll(FontFinder.DejaVu, ['Ж', 'я', 'ё', '♠', '♥', '♦', '♣', '№', '…', Fourhand.Desktop.Window.Fonts.Fallback]));
        Assert.False(TrueTypeCmap.HasAll(FontFinder.DejaVu, [0xE000])); // a private-use code point
        // The default path does not exist, which leaves the folder search to find the font.
        var found = FontFinder.Find(null, "/nonexistent.ttf", [Path.GetDirectoryName(FontFinder.DejaVu)!], out _);
        Assert.NotNull(found);
        Assert.Contains("Sans", Path.GetFileName(found), StringComparison.Ordinal);
        Assert.True(TrueTypeCmap.HasAll(found, FontFinder.Probe));
    }
}

/// <summary>
/// A fact that sets its own Skip reason when the DejaVu file is absent, so the test is reported as
/// skipped and not as failed.
/// </summary>
public sealed class DejaVuFactAttribute : FactAttribute
{
    public DejaVuFactAttribute()
    {
        if (!File.Exists(FontFinder.DejaVu)) Skip = "DejaVu Sans is not installed (Debian: apt-get install fonts-dejavu-core)";
    }
}

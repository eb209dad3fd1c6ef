/*
 * Checks how TextWrap breaks text into lines, shortens it with an ellipsis, and keeps the tail of
 * a long field. Measure gives a fixed width per UTF-16 unit, so the expected results can be
 * counted by hand: a width of 100 holds ten.
 */
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Tests;

public sealed class TextTests
{
    // Every character is 10 units wide.
    private static float Measure(string s) => s.Length * 10;

    /// <summary>
    /// "Константин" at 60 keeps five letters plus the ellipsis, an exact fit. In the last row
    /// thirteen letters at 50 break into 5, 5 and 3, and the blank and "б" then fill the third line
    /// to five.
    /// </summary>
    [Theory]
    [InlineData("один два три", 100, false, new[] { "один два…" })]
    [InlineData("Константин", 60, false, new[] { "Конст…" })]
    [InlineData("Оля", 60, false, new[] { "Оля" })]
    [InlineData("один два три", 100, true, new[] { "один два", "три" })]
    [InlineData("один два три", 1000, true, new[] { "один два три" })]
    [InlineData("строка\n\nтрасса", 1000, true, new[] { "строка", "", "трасса" })]
    [InlineData("ааааааааааааа б", 50, true, new[] { "ааааа", "ааааа", "ааа б" })]
    public void Lines_break_at_blanks_and_inside_words_only_when_they_must_and_end_in_an_ellipsis_where_they_may_not(string text, float width, bool wrap, string[] lines) =>
        Assert.Equal(lines, TextWrap.Lines(text, width, wrap, Measure));

    [Fact]
    public void A_long_field_shows_the_end_of_its_text()
    {
        Assert.Equal("abcde", TextWrap.Tail("0123456789abcde", 50, Measure));
        Assert.Equal("ab", TextWrap.Tail("ab", 50, Measure));
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // Each astral character is two chars, so it measures 20. A width of 30 holds a pair and a
        // half, which tempts a cut inside a pair.
        var text = "a\U0001F0A1\U0001F0A1\U0001F0A1"; // one letter, three astral characters
        foreach (var line in TextWrap.Lines(text, 30, true, Measure))
        {
            Assert.False(char.IsHighSurrogate(line[^1]), "line ends in half a pair: " + line);
            Assert.False(char.IsLowSurrogate(line[0]), "line starts with half a pair: " + line);
        }
        Assert.False(char.IsLowSurrogate(TextWrap.Tail(text, 20, Measure)[0]));
    }
}

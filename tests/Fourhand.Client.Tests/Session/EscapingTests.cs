/*
 * Pins down the text of outgoing requests: how UrlEscape writes a value, how ActionParams joins
 * pairs, and what the r number at the end looks like. Values are escaped when ToParams builds the
 * query, and FixedRandom makes r predictable.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class EscapingTests
{
    /// <summary>
    /// Each escaped UTF-8 byte becomes one lowercase %xx group, so € gives three and 😀, a surrogate
    /// pair in C#, gives four. A space turns into +, while ~ and the marks -_.*() stay as they are;
    /// null counts as empty.
    /// </summary>
    [Theory]
    [InlineData("a b&c", "a+b%26c")]
    [InlineData("Киров", "%d0%9a%d0%b8%d1%80%d0%be%d0%b2")]
    [InlineData("!", "%21")]
    [InlineData("~", "~")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("Az09-_.*()~", "Az09-_.*()~")]
    [InlineData("\t\n\u007f", "%09%0a%7f")]
    [InlineData("€", "%e2%82%ac")]
    [InlineData("😀", "%f0%9f%98%80")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Values_are_form_encoded_with_lowercase_hex(string? value, string expected) =>
        Assert.Equal(expected, UrlEscape.Escape(value));

    [Fact]
    public void Pairs_are_written_in_order_with_unescaped_names_and_r_last()
    {
        var query = new ActionParams()
            .Add("card", 17).Add("action", "putCard").Add("session", "s 1").Add("player", (string?)null).Add("game", -3)
            .ToParams(new FixedRandom(0.5f));
        // r is the random fraction times 99999, so 0.5 gives 49999.5. A null player keeps its name
        // and gets an empty value.
        Assert.Equal("card=17&action=putCard&session=s+1&player=&game=-3&r=49999.5", query);
        Assert.Equal("r=0", new ActionParams().ToParams(new FixedRandom(0f)));
        Assert.Equal("r=99999", new ActionParams().ToParams(new FixedRandom(1f)));
    }

    [Fact]
    public void The_random_number_is_a_plain_invariant_real_in_range()
    {
        var random = new SystemRandom(3);
        for (var i = 0; i < 1000; i++)
        {
            var text = ActionParams.RandomNumber(random);
            Assert.DoesNotContain(",", text, StringComparison.Ordinal);
            var r = float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(r, 0f, 99999f);
            // At most seven digits may remain once the point and leading zeros are gone: 49999.5
            // counts six.
            Assert.True(text.Replace(".", "", StringComparison.Ordinal).TrimStart('0').Length <= 7, text);
        }
    }
}

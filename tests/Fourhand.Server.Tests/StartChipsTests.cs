/*
 * Checks the start-chips setting at both ends, as the command line reads it and as a new player's
 * balance shows it on a running server.
 */
using Fourhand.Server.Hosting;

namespace Fourhand.Server.Tests;

/// <summary>A test server may start its players with more chips than the default.</summary>
public sealed class StartChipsTests
{
    [Theory]
    [InlineData("250000", 250_000)]
    [InlineData("1", 1)]
    [InlineData("0", null)]
    [InlineData("-5", null)]
    [InlineData("1e6", null)]
    [InlineData("99999999999", null)]
    public void The_option_takes_a_positive_whole_number(string value, int? expected)
    {
        var options = CommandLine.Parse(["--start-chips", value], out var error);
        Assert.Equal(expected, options?.StartChips);
        // A refused value must give both null options and exactly this error, while an accepted
        // one must not give it; 99999999999 is refused although it is a whole number, being past
        // the int range.
        Assert.Equal(expected == null, error == "bad value for --start-chips");
    }

    [Fact]
    public async Task A_new_player_starts_with_the_chips_given_and_the_day_s_bonus()
    {
        Assert.Equal(1000, new ServerOptions().StartChips);
        var f = new ServerFixture(o => o.StartChips = 50_000);
        await f.InitializeAsync();
        try
        {
            var events = await f.Client().First("device-1", "Оля");
            Assert.Equal(50_100, events.Single(e => e.Name == "selectorEnteredP").Int("glass"));
        }
        finally
        {
            await f.DisposeAsync();
        }
    }
}

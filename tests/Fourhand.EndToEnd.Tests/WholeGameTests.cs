/*
 * Drives the client through complete games with WholeGamePlayer and then checks the event log
 * against what the scene shows. RunUntil alternates player.Act with frames and clock steps until
 * the wanted event has been handled, and throws if scene time runs out first. One test checks the
 * settlement of a single game in two variants; the other keeps one client and one player across
 * two tables, so the counts it reads add up over both games.
 */
using System.Globalization;
using System.Text.Json;
using Fourhand.Client.Table;
using Xunit.Abstractions;

namespace Fourhand.EndToEnd.Tests;

/// <summary>The client plays whole games against three bots of the reference server.</summary>
public class WholeGameTests(ITestOutputHelper output)
{
    private static int Int(JsonElement data, string name) =>
        data.ValueKind == JsonValueKind.Object && data.TryGetProperty(name, out var v) ? v.GetInt32() : 0;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public async Task The_client_plays_a_whole_game_and_the_stake_is_settled(int variant, int seat)
    {
        await using var c = await WholeGameClient.StartAsync(device: "e2e-" + variant);
        var player = new WholeGamePlayer(variant, seat);
        // Evaluated on every pass of the run, against the events the client has logged so far.
        bool Completed() => c.Events.Any(e => e.name == "gameCompletedG");

        await c.RunUntil(Completed, player.Act);

        output.WriteLine($"{player.CardsPlayed} cards, {player.Raises} raises, {player.Taps} taps, {c.Requests} requests, "
            + $"{c.Events.Count(e => e.name == "roundScoredG")} rounds, {c.SceneSeconds:0} s of scene time");
        // Taken only after the run, because a reload during play would have replaced the scene
        // object.
        var scene = c.Scene;
        var events = c.Events;
        Assert.Equal(variant, Int(events.Single(e => e.name == "gameEnteredP").data, "variant"));
        Assert.Contains(events, e => e.name == "gameStartedS");
        Assert.True(player.CardsPlayed >= (variant == 1 ? 6 : 8), $"only {player.CardsPlayed} cards played");

        // Every seat shows the chips the settlement gave it, the player his own in the header.
        var settled = events.Where(e => e.name is "stakeWonG" or "stakeLostG").ToList();
        // One settlement for each of the four seats, whether won or lost; the loop below compares
        // each with its seat's label.
        Assert.Equal(4, settled.Count);
        var seats = scene.Find("gameController").Get<SpotSeizedGController>();
        foreach (var (_, data) in settled)
            Assert.Equal("Фишки: " + Int(data, "glass").ToString(CultureInfo.InvariantCulture),
                seats.Spot(Int(data, "spot")).playerInfoGlass.Text);
        var own = Assert.Single(events, e => e.name is "stakeWonP" or "stakeLostP");
        Assert.Equal(Int(own.data, "glass").ToString(CultureInfo.InvariantCulture), scene.Find("playGround/header/profile/glassText").Text);
        var stakes = events.Where(e => e.name == "stakeRaisedP").Select(e => Int(e.data, "stake")).ToList();
        // Holds trivially when the player never got to raise; otherwise at least one raised stake
        // must have come back.
        Assert.True(player.Raises == 0 || stakes.Count > 0, "a raise was sent but no raised stake came back");

        Assert.False(scene.Find("playGround/header/exit").Get<LeaveGameAction>().canGive);
        Assert.DoesNotContain(events, e => e.name == "applicationMistakenP");
        Assert.Equal(0, c.ErrorReports);
        Assert.False(scene.Find("alerts/errorDialog").ShownInTree);
    }

    [Fact]
    public async Task After_a_game_the_player_leaves_and_plays_the_next_at_a_new_table()
    {
        await using var c = await WholeGameClient.StartAsync(device: "e2e-again");
        var player = new WholeGamePlayer(variant: 1, seat: 4, stake: 10, raise: false);
        // Counts run from the client's start, so the second pass waits for a total of 2, not for
        // one more event after a reset.
        for (var game = 1; game <= 2; game++)
        {
            await c.RunUntil(() => c.Count("gameCompletedG") >= game, player.Act);
            // Only sets a flag: the next run's Act leaves the table and creates another, with the
            // variant set below. After the second game no run follows, so no third table is made.
            player.LeaveTable();
            player.Variant = 2;
        }
        Assert.Equal(2, player.TablesCreated);
        Assert.Equal(2, c.Count("gameEnteredP"));
        Assert.Equal(2, c.Count("gameStartedS"));
        Assert.Equal(0, c.ErrorReports);
        Assert.Equal(0, c.Count("applicationMistakenP"));
    }
}

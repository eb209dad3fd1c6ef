/*
 * Checks that a player holds one seat even when his device starts a second session in the middle
 * of a game. One player is brought to his first move at table A while another opens table B. The
 * first device then connects again, must land back at A, and is refused a seat at B.
 */
using System.Globalization;

namespace Fourhand.Server.Tests;

public sealed class OneSeatTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    [Fact]
    public async Task A_player_whose_session_was_replaced_mid_game_keeps_his_seat_and_takes_no_other()
    {
        // The player now sits at seat 1 of a running game, with cards dealt and a move offered.
        var (first, gameA, _, _) = await MoveRaceTests.ToFirstMove(_f, "dev-one");
        var other = _f.Client();
        await other.First("dev-other", "Борис");
        var gameB = (await other.Do("createGame", ("variant", "1"), ("stake", "10"), ("isPrivate", "0"), ("password", "")))
            .Single(e => e.Name == "gameCreatedP").Int("game");
        await other.Do("enterGame", ("password", ""));
        await other.Do("seizeSpot", ("spot", "1"));

        // The same device starts again: a new session, taken straight back to the running game's seat.
        var again = _f.Client();
        // The answer must hold the table, the seat and the cards, and no lobby entry, since the
        // new session goes straight to the game.
        var put = await again.First("dev-one", "Оля");
        Assert.DoesNotContain(put, e => e.Name == "selectorEnteredP");
        Assert.Equal(gameA, put.Single(e => e.Name == "gameEnteredP").Int("game"));
        Assert.Contains(put, e => e.Name == "spotSeizedP" && e.Int("spot") == 1);
        Assert.Contains(put, e => e.Name == "cardGivenP");

        // From there no seat at another table.
        again.GameId = gameB.ToString(CultureInfo.InvariantCulture);
        // The client now names table B, where seat 2 is free and no password is set, so the seat
        // held at A is what stands in the way.
        var asked = await again.Do("seizeGame", ("password", ""), ("spot", "2"));
        Assert.Contains(asked, e => e.Name == "applicationMistakenP");
        Assert.DoesNotContain(asked, e => e.Name == "gameEnteredP");
        var tableB = _f.Server.World().FindTable(gameB)!;
        // Only Борис at seat 1 is a person at table B, so the refused request left no trace there.
        // The seats are read under the world's Gate.
        lock (_f.Server.World().Gate) Assert.Equal([true, false, false, false], tableB.Seats.Select(s => s.IsPerson));
        Assert.NotEqual(first.SessionId, again.SessionId);
    }
}

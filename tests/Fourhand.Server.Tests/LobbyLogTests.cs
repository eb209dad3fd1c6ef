using System.Globalization;
using Fourhand.Server.Game;
using Fourhand.Server.Grains;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

/// <summary>The lobby's changes are written once; each session reads them from where it stands.</summary>
public sealed class LobbyLogTests : IDisposable
{
    private readonly WorldFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly string[] LobbyNames = ["gameCreatedA", "spotSeizedA", "spotReleasedA", "gameCompletedA", "seizeGameAbilityP"];

    /// <summary>
    /// Gives "name game/spot", with nothing after the slash when the event has no spot:
    /// "gameCreatedA 1/". Events outside LobbyNames are dropped, so chatter meant for one session
    /// does not upset a comparison.
    /// </summary>
    private static IEnumerable<string> Lobby(IEnumerable<WireEvent> events) =>
        events.Where(e => LobbyNames.Contains(e.Name)).Select(e => e.Name + " " + e.Data.game + "/" + e.Data.spot);

    /// <summary>
    /// Opens a table and enters it without taking a seat, so a test decides itself when a seat
    /// changes.
    /// </summary>
    private WorldPerson Host(int n, out int game)
    {
        var p = WorldPerson.Enter(_f.World, "dev-host-" + n);
        var created = p.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        // The creator sees his table appear in the list before he is told it is his.
        Assert.Equal(["gameCreatedA", "gameCreatedP"], created.Select(e => e.Name).Where(n => n.StartsWith("gameCreated", StringComparison.Ordinal)));
        game = created.Single(e => e.Name == "gameCreatedP").Data.game!.Value;
        p.Game = game.ToString(CultureInfo.InvariantCulture);
        p.Do("enterGame", ("password", ""));
        return p;
    }

    [Fact]
    public void A_table_takes_its_bots_only_when_a_person_sits_down()
    {
        var host = Host(1, out var game);
        // Made and entered, nobody seated: no bot is made or held for it.
        Assert.DoesNotContain(_f.World.Players, p => p.IsBot);
        host.Do("seizeSpot", ("spot", "1"));
        _f.World.Tick();
        var seats = _f.World.FindTable(game)!.Seats;
        lock (_f.World.Gate) Assert.Equal([true, false, false, false], seats.Select(s => s.IsPerson));
        lock (_f.World.Gate) Assert.All(seats.Skip(1), s => Assert.True(s.IsBot));
        Assert.Equal(3, _f.World.Players.Count(p => p.IsBot));
    }

    [Fact]
    public void Sessions_polling_often_and_once_get_the_same_changes_in_order_and_each_once()
    {
        var often = WorldPerson.Enter(_f.World, "dev-often");
        var once = WorldPerson.Enter(_f.World, "dev-once");
        var seen = new List<WireEvent>();
        for (var i = 0; i < 3; i++)
        {
            var host = Host(i, out _);
            seen.AddRange(often.Do("updateStatus"));
            host.Do("seizeSpot", ("spot", "2"));
            seen.AddRange(often.Do("updateStatus"));
        }
        var all = once.Do("updateStatus");
        // Six small answers joined together must equal the one large answer, in the same order.
        Assert.Equal(Lobby(seen), Lobby(all));
        Assert.Equal(["gameCreatedA 1/", "gameCreatedA 2/", "gameCreatedA 3/"], Lobby(all).Where(n => n.StartsWith("gameCreated", StringComparison.Ordinal)));
        Assert.Empty(once.Do("updateStatus"));
    }

    [Fact]
    public void Leaving_the_lobby_keeps_the_changes_not_read_yet_before_the_table()
    {
        var guest = WorldPerson.Enter(_f.World, "dev-guest");
        Host(1, out var game);
        guest.Game = game.ToString(CultureInfo.InvariantCulture);
        var answer = guest.Do("enterGame", ("password", "")).Select(e => e.Name).ToList();
        // IndexOf gives -1 for a missing event, which would pass as "before"; the check for 0 or
        // more rules that out.
        Assert.True(answer.IndexOf("gameCreatedA") is >= 0 and var created && created < answer.IndexOf("gameEnteredP"), string.Join(" ", answer));
        Assert.Empty(Lobby(guest.Do("updateStatus")));
    }

    [Fact]
    public void A_session_further_behind_than_the_log_keeps_is_given_a_fresh_lobby_entry_and_keeps_its_session()
    {
        var slow = WorldPerson.Enter(_f.World, "dev-slow");
        Host(1, out var game);
        // Written straight to the log, twice as many as it keeps, so the place where the slow
        // session stands is gone. No seat is really taken; the spots just run 1, 2, 3, 4 and round
        // again.
        for (var i = 0; i < 2 * LobbyLog.Kept; i++)
            _f.World.ToLobby(WireEvent.Of("spotSeizedA", new EventData { game = game, spot = 1 + i % 4 }));
        var answer = slow.Do("updateStatus");
        Assert.Equal("selectorEnteredP", answer[0].Name);
        Assert.Equal(["gameCreatedA " + game + "/"], Lobby(answer).Where(n => n.StartsWith("gameCreated", StringComparison.Ordinal)));
        // A short answer shows that the lobby was listed afresh and the backlog not replayed.
        Assert.True(answer.Count < 20, answer.Count + " events");
        Assert.Empty(Lobby(slow.Do("updateStatus")));
    }

    [Fact]
    public void Polls_served_from_the_silos_copy_of_the_log_get_every_change_once_and_in_order()
    {
        using var lagged = new WorldFixture(lobbyLag: TimeSpan.FromMilliseconds(30));
        var often = WorldPerson.Enter(lagged.World, "dev-often");
        var seen = new List<WireEvent>();
        for (var i = 0; i < 3; i++)
        {
            var host = WorldPerson.Enter(lagged.World, "dev-host-" + i);
            host.Game = host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""))
                .Single(e => e.Name == "gameCreatedP").Data.game!.Value.ToString(CultureInfo.InvariantCulture);
            host.Do("enterGame", ("password", ""));
            host.Do("seizeSpot", ("spot", "2"));
            seen.AddRange(often.Do("updateStatus"));
        }
        // The copy is at most the lag behind, and the tables' words reach the lobby in the silo's batches a moment
        // after they were told: polling on, within a bound, brings the rest, and nothing twice. Only then does a
        // new entry hold them all.
        static int Seats(IEnumerable<string> lobby) => lobby.Count(n => n.StartsWith("spotSeizedA", StringComparison.Ordinal));
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Seats(Lobby(seen)) < 12 && DateTime.UtcNow < until)
            seen.AddRange(often.Do("updateStatus"));
        var fresh = Lobby(WorldPerson.Enter(lagged.World, "dev-fresh").Got).ToList();
        Assert.Equal(12, Seats(fresh)); // bots took the other seats
        Assert.Equal(fresh.Order(), Lobby(seen).Order()); // the entry lists seats by number, the log as they were taken
        // Each table told the lobby of itself in the silo's batches: it is listed before any seat of it is shown taken.
        var order = Lobby(seen).ToList();
        foreach (var seat in order.Where(n => n.StartsWith("spotSeizedA", StringComparison.Ordinal)))
            Assert.True(order.IndexOf("gameCreatedA " + seat.Split(' ')[1].Split('/')[0] + "/") < order.IndexOf(seat), string.Join(", ", order));
    }

    // The open tables a client's lobby shows after the events it was given, in order; an entry shows it anew.
    private static HashSet<int> Open(IEnumerable<WireEvent> events)
    {
        var open = new HashSet<int>();
        foreach (var e in events)
        {
            if (e.Name == "selectorEnteredP") open.Clear();
            if (e.Name == "gameCreatedA") Assert.True(open.Add(e.Data.game!.Value), "listed twice: " + e.Data.game);
            if (e.Name == "gameCompletedA") open.Remove(e.Data.game!.Value);
        }
        return open;
    }

    private static TableReport Listed(int game, long told) =>
        new(game, told, 1, 100, [EventWriter.WriteOne(WireEvent.Of("spotSeizedA", new EventData { game = game, spot = 1 }))], [true, false, false, false], false);

    private static TableReport Closed(int game, long told) =>
        new(game, told, 0, 0, [EventWriter.WriteOne(WireEvent.Of("gameCompletedA", new EventData { game = game }))], new bool[4], true);

    // Polls on, within a bound, until the client's lobby shows what it should: the silo's copy is a lag behind.
    private static HashSet<int> PollUntil(WorldPerson p, int[] open)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!Open(p.Got).SetEquals(open) && DateTime.UtcNow < until) p.Do("updateStatus");
        return Open(p.Got);
    }

    [Fact]
    public void New_players_given_the_silos_entry_see_the_tables_opened_and_closed_since_it_once_each()
    {
        using var lagged = new WorldFixture(lobbyLag: TimeSpan.FromMilliseconds(30));
        lagged.World.Report(Listed(901, 1));
        var first = WorldPerson.Enter(lagged.World, "dev-first");
        Assert.Equal([901], PollUntil(first, [901]));
        lagged.World.Report(Closed(901, 2));
        lagged.World.Report(Listed(902, 1));
        // Once the silo's copy has these changes, the next to enter is given the entry that listed 901, from before them.
        Assert.Equal([902], PollUntil(first, [902]));
        var people = Enumerable.Range(0, 5).Select(i => WorldPerson.Enter(lagged.World, "dev-new-" + i)).ToList();
        lagged.World.Report(Listed(903, 1));
        people.Add(WorldPerson.Enter(lagged.World, "dev-late"));
        foreach (var p in people)
        {
            Assert.Equal([902, 903], PollUntil(p, [902, 903]));
            Assert.Empty(Lobby(p.Do("updateStatus")));
            Assert.Single(p.Got, e => e.Name == "selectorEnteredP");
        }
    }

    [Fact]
    public void A_new_player_after_a_spell_without_any_is_not_given_an_entry_from_before_the_spell()
    {
        using var lagged = new WorldFixture(lobbyLag: TimeSpan.FromMilliseconds(10));
        var polling = WorldPerson.Enter(lagged.World, "dev-polling");
        // Thousands of tables open and close while players poll on, and no new player comes to this silo.
        const int Churn = 3000;
        for (var g = 0; g < Churn; g++)
        {
            lagged.World.Report(Listed(5000 + g, 1));
            lagged.World.Report(Closed(5000 + g, 2));
            if (g % 50 == 0) polling.Do("updateStatus");
        }
        PollUntil(polling, []);
        // The copy is fresh and still holds the old entry's head, but that entry is from before all of it: a new
        // player is shown the lobby as it stands, not the spell's tables opened and closed again after it.
        var late = WorldPerson.Enter(lagged.World, "dev-late");
        Assert.Empty(Open(late.Got));
        Assert.True(late.Got.Count(e => e.Name == "gameCreatedA") < Churn / 10, late.Got.Count(e => e.Name == "gameCreatedA") + " tables told");
    }

    [Fact]
    public void A_new_player_whose_silo_copy_fell_behind_the_entry_it_had_is_given_a_fresh_one_once()
    {
        using var lagged = new WorldFixture(lobbyLag: TimeSpan.FromMilliseconds(30));
        lagged.World.Report(Listed(901, 1));
        var slow = WorldPerson.Enter(lagged.World, "dev-slow");
        Assert.Equal([901], PollUntil(slow, [901]));
        for (var i = 0; i < 2 * LobbyLog.Kept; i++)
            lagged.World.ToLobby(WireEvent.Of("spotSeizedA", new EventData { game = 901, spot = 1 + i % 4 }));
        // The copy finds itself behind the lobby and begins again; a poll from before that is behind it too.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!slow.Do("updateStatus").Any(e => e.Name == "selectorEnteredP") && DateTime.UtcNow < until) { }
        Assert.Equal(2, slow.Got.Count(e => e.Name == "selectorEnteredP"));
        var late = WorldPerson.Enter(lagged.World, "dev-late");
        Assert.True(late.Got.Count < 20, late.Got.Count + " events");
        foreach (var p in new[] { slow, late })
        {
            Assert.Equal([901], Open(p.Got));
            for (var i = 0; i < 3; i++) Assert.DoesNotContain(p.Do("updateStatus"), e => e.Name == "selectorEnteredP");
        }
    }

    [Fact]
    public void Sessions_and_chips_told_the_lobby_in_batches_reach_it()
    {
        using var lagged = new WorldFixture(lobbyLag: TimeSpan.FromMilliseconds(30));
        var people = Enumerable.Range(0, 6).Select(i => WorldPerson.Enter(lagged.World, "dev-batch-" + i)).ToList();
        // The top list waits for this silo's batch: everyone ranked at his entry a moment ago is in it.
        Assert.Equal(6, people[^1].Do("getFirsts").Count(e => e.Name == "firstDefinedA"));
        var online = 0;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (online < 7 && DateTime.UtcNow < until)
            online = WorldPerson.Enter(lagged.World, "dev-count").Got.Single(e => e.Name == "selectorEnteredP").Data.players!.Value;
        Assert.True(online >= 7, online + " online");
    }

    [Fact]
    public void The_lobby_hears_a_tables_words_in_order_and_passes_over_one_older_than_it_has()
    {
        var watcher = WorldPerson.Enter(_f.World, "dev-watcher");
        static byte[] Seized(int spot) => EventWriter.WriteOne(WireEvent.Of("spotSeizedA", new EventData { game = 900, spot = spot }));
        var gone = EventWriter.WriteOne(WireEvent.Of("gameCompletedA", new EventData { game = 900 }));
        foreach (var (report, seen) in new (TableReport, string[])[]
        {
            // First heard with a seat taken already (its first word was lost): listed as it stands, the seat once.
            (new(900, 5, 1, 100, [Seized(1)], [true, false, false, false], false), ["gameCreatedA 900/", "spotSeizedA 900/1"]),
            (new(900, 4, 1, 100, [Seized(2)], [true, true, false, false], false), []),
            (new(900, 5, 1, 100, [Seized(2)], [true, true, false, false], false), []),
            (new(900, 6, 1, 100, [Seized(2)], [true, true, false, false], false), ["spotSeizedA 900/2"]),
            (new(900, 7, 0, 0, [gone], new bool[4], true), ["gameCompletedA 900/"]),
            // Its end told again by an activation that could not know it was heard.
            (new(900, 7, 0, 0, [gone], new bool[4], true), []),
            // A word of its activation on the silo it left, still on its way from there: a table once closed is
            // never listed again (its grain, closed but alive, would never tell its end again).
            (new(900, 6, 1, 100, [], [true, true, false, false], false), []),
        })
        {
            _f.World.Report(report);
            Assert.Equal(seen, Lobby(watcher.Do("updateStatus")));
        }
        Assert.Empty(Lobby(WorldPerson.Enter(_f.World, "dev-late").Got));
    }
}

using System.Globalization;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Restarts;

/// <summary>
/// The server against its database: stopped and started again it goes on where every table stood, and a
/// database it cannot write to stops the tables where they were last stored.
/// </summary>
public sealed class RestartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-restart-").FullName;
    private readonly ManualTime _time = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private string Db => Path.Combine(_dir, "server.db");

    public void Dispose()
    {
        _http.Dispose();
        // Pooled SQLite connections keep the file open after they are closed, which can stop the
        // directory from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file still in use leaves the directory behind and does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Task<EmbeddedServer> Start() => EmbeddedServer.StartAsync(new ServerOptions
    {
        DatabasePath = Db,
        Time = _time,
        BotJoinDelay = TimeSpan.Zero,
        BotMoveDelay = TimeSpan.Zero,
        BotLevel = 1,
        RoundPause = TimeSpan.Zero,
        RandomSeed = 3,
        ConsoleLog = false,
        TickInterval = TimeSpan.FromHours(1),
    });

    /// <summary>
    /// The clock moves before the tick, so the server finds one more second gone when it looks for
    /// work that is due.
    /// </summary>
    private static void Tick(EmbeddedServer s, ManualTime time)
    {
        time.Advance(TimeSpan.FromSeconds(1));
        s.Tick();
    }

    /// <summary>A person who creates a table, sits at seat 2 beside three bots and plays until it is mid-trick.</summary>
    private async Task<(WirePerson Person, (string, string)[]? Move)> SeatedMidTrick(EmbeddedServer server, string device)
    {
        var (person, seated) = await Seated(server.BaseUrl, device, 2);
        return (person, await PlayUntilMidTrick(server, person, seated));
    }

    /// <summary>A person who creates a table and takes a seat at it beside three bots; the seat's answer.</summary>
    private async Task<(WirePerson Person, List<Ev> Answer)> Seated(string baseUrl, string device, int spot)
    {
        var person = new WirePerson(new WireClient(_http, baseUrl));
        var c = person.Client;
        await c.First(device, "Оля");
        await c.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        await c.Do("enterGame", ("password", ""));
        return (person, await c.Do("seizeSpot", ("spot", spot.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Plays until the person is to move with cards already on the table; returns his move.</summary>
    private async Task<(string, string)[]?> PlayUntilMidTrick(EmbeddedServer server, WirePerson person, List<Ev> answer)
    {
        // Each round reads the answer, sends the move it calls for and reads again. When nothing
        // is asked of the person, a tick lets the bots and the timers go on. The move returned has
        // not been sent, so the table stays mid-trick for the caller, and the limit of 500 rounds
        // turns a stuck game into an error.
        var next = person.Read(answer);
        for (var i = 0; i < 500; i++)
        {
            if (person.ChosePlay && server.World().Tables.Single().State(_time.GetUtcNow()).Trick.Length > 0) return next;
            answer = await person.Step(next);
            next = person.Read(answer);
            if (next is null) Tick(server, _time);
        }
        throw new InvalidOperationException("never mid-trick");
    }

    /// <summary>
    /// The person's card, sent to a table that came back from the store, was taken: he is shown the table as it
    /// stands after it, the card out of his hand (on the table, or in a trick already taken).
    /// </summary>
    private void Played(EmbeddedServer server, List<Ev> answer, int card)
    {
        Assert.DoesNotContain(answer, e => e.Name == "applicationMistakenP");
        Assert.Equal("gameEnteredP", answer[0].Name);
        Assert.DoesNotContain(answer, e => e.Name == "cardGivenP" && e.Int("card") == card);
        Assert.DoesNotContain(server.World().Tables.Single().State(_time.GetUtcNow()).Seats[1].Hand, h => h[0] == card);
    }

    /// <summary>All chips held and ever given, read from the players' states in the file a stopped server left.</summary>
    internal static (long Held, long Granted) StoredChips(string db)
    {
        using var storage = new Storage.SqliteGrainStorage(db, Grains.SiloSetup.Json);
        return TestWorld.ChipTotals(storage.ReadAll<Grains.PlayerState>("player").Select(p => p.State));
    }

    /// <summary>
    /// Turns a table's state into text for comparison. The times are cleared first because they
    /// change with the clock and with a restart. Everything else must match exactly.
    /// </summary>
    private static string Same(TableState s)
    {
        s.SavedAt = default;
        s.Deadline = null;
        s.BotDue = default;
        s.MoveStarted = default;
        return System.Text.Json.JsonSerializer.Serialize(s);
    }

    [Fact]
    public async Task A_restarted_server_puts_the_seated_player_back_at_his_table_as_it_stood()
    {
        var server = await Start();
        var (person, _) = await SeatedMidTrick(server, "dev-olga");
        var c = person.Client;
        // Taken while the first server still runs. It is the measure for the state loaded by the
        // second.
        var before = server.World().Tables.Single().State(_time.GetUtcNow());
        var hand = person.Hand.Values.Order().ToList();
        await server.DisposeAsync();

        _time.Advance(TimeSpan.FromMinutes(5)); // the server was away; the move's time is measured anew
        server = await Start();
        var after = server.World().Tables.Single().State(_time.GetUtcNow());
        Assert.Equal(Same(before), Same(after));

        // The same session goes on; its first answer is the present of its table.
        c.BaseUrl = server.BaseUrl;
        // The client keeps its session and changes only the server's address, so the session
        // itself must have survived the restart.
        var answer = await c.Poll();
        Assert.Equal("gameEnteredP", answer[0].Name);
        Assert.Equal(before.Id, answer[0].Int("game"));
        Assert.Equal(hand, answer.Where(e => e.Name == "cardGivenP").Select(e => e.Int("card")).Order());
        // The second number of each trick entry is the card, and the cards must come back in the
        // order they were played.
        Assert.Equal(before.Trick.Select(t => t[1]), answer.Where(e => e.Name == "cardMovedG").Select(e => e.Int("card")));
        // Seat 2 is offered the full 30 seconds although five minutes passed while the server was
        // down.
        Assert.Equal((2, 30), answer.Where(e => e.Name == "moveDefinedG").Select(e => (e.Int("spot"), e.Int("time"))).Single());
        Assert.Contains(answer, e => e.Name == "putCardAbilityP");
        Assert.Equal(4, answer.Count(e => e.Name == "spotSeizedG"));
        Assert.Contains(answer, e => e.Name == "gameStartedG");

        // A new first request from the same device is taken straight back to the table, not to the lobby.
        var again = await c.First("dev-olga", "Оля");
        Assert.DoesNotContain(again, e => e.Name == "selectorEnteredP");
        Assert.Equal("gameEnteredP", again[0].Name);
        Assert.Equal(hand, again.Where(e => e.Name == "cardGivenP").Select(e => e.Int("card")).Order());
        Assert.Contains(again, e => e.Name == "putCardAbilityP");

        // Someone else's guess at the session gets nothing.
        var stranger = new WireClient(_http, server.BaseUrl) { SessionId = c.SessionId, PlayerId = "0123456789abcdef0123456789abcdef", GameId = c.GameId };
        // The session id is a real one here. It is the player id that does not belong to it.
        Assert.Equal("Сессия не найдена.", Assert.Single(await stranger.Poll()).Text("error"));

        var next = person.Read(again);
        // The limit of 3,000 rounds ends a game that hangs, and the check after the loop then
        // fails.
        for (var i = 0; i < 3000 && !person.GameOver; i++)
        {
            var got = await person.Step(next);
            next = person.Read(got);
            if (next is null) Tick(server, _time);
        }
        Assert.True(person.GameOver);
        var (held, granted) = server.World().Chips();
        // A game moves chips between players but must neither make nor lose any, so the two totals
        // agree.
        Assert.Equal(granted, held);
        await server.DisposeAsync();
    }

    [Fact]
    public async Task After_a_restart_a_card_offered_before_it_is_taken_and_a_repeated_request_gets_its_first_answer_once()
    {
        var server = await Start();
        var (person, move) = await SeatedMidTrick(server, "dev-once");
        var c = person.Client;
        var card = int.Parse(move!.Single(p => p.Item1 == "card").Item2, CultureInfo.InvariantCulture);
        await server.DisposeAsync();

        // Back on a server that never saw the offer, the card comes without a poll in between, as it would have.
        server = await Start();
        c.BaseUrl = server.BaseUrl;
        Played(server, await c.Act(move!), card);
        var first = c.LastBody;
        var hand = server.World().Tables.Single().State(_time.GetUtcNow()).Seats[1].Hand.Length;
        await server.DisposeAsync();

        // Its answer was lost with the server: the same request again is answered as the first time, applied once.
        server = await Start();
        c.BaseUrl = server.BaseUrl;
        await c.Again();
        Assert.Equal(first, c.LastBody);
        Assert.Equal(hand, server.World().Tables.Single().State(_time.GetUtcNow()).Seats[1].Hand.Length);
        var poll = await c.Poll();
        Assert.DoesNotContain(poll, e => e.Name == "applicationMistakenP");
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_question_answered_first_thing_after_a_restart_is_applied_once_and_not_asked_again()
    {
        var server = await Start();
        var (person, seated) = await Seated(server.BaseUrl, "dev-asked", 2);
        var c = person.Client;
        var next = person.Read(seated);
        // Each kind of question is answered once on a server that did not ask it: the answer is the table as
        // it stands after the step, so what it asked is not asked again.
        var restarted = new HashSet<string>();
        string[] questions = ["confirmSpot", "giveShift", "shiftDeck"];
        for (var i = 0; i < 3000 && !questions.All(restarted.Contains); i++)
        {
            var action = next?.Single(p => p.Item1 == "action").Item2;
            if (action is not null && action != "putCard" && restarted.Add(action))
            {
                await server.DisposeAsync();
                server = await Start();
                c.BaseUrl = server.BaseUrl;
                var answer = await c.Act(next!);
                Assert.DoesNotContain(answer, e => e.Name == "applicationMistakenP");
                Assert.Equal("gameEnteredP", answer[0].Name);
                next = person.Read(answer);
                Assert.NotEqual(action, next?.Single(p => p.Item1 == "action").Item2);
                continue;
            }
            next = person.Read(await person.Step(next));
            if (next is null) Tick(server, _time);
        }
        Assert.Equal(questions, questions.Where(restarted.Contains));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_card_that_ends_the_game_first_thing_after_a_restart_shows_the_table_after_it_and_then_how_the_game_ended()
    {
        var server = await Start();
        var (person, seated) = await Seated(server.BaseUrl, "dev-last", 2);
        var c = person.Client;
        var watcher = new WireClient(_http, server.BaseUrl);
        await watcher.First("dev-watch", "Борис");
        watcher.GameId = c.GameId;
        await watcher.Do("enterGame", ("password", ""));
        var next = person.Read(seated);
        List<Ev>? answer = null;
        for (var i = 0; i < 3000 && answer is null; i++)
        {
            var table = server.World().Tables.Single();
            // One point short each: any round that is not an egg ends the game.
            if (table.Totals[0] < Scoring.GameTarget - 1) table.Totals[0] = table.Totals[1] = Scoring.GameTarget - 1;
            if (person.ChosePlay && person.Hand.Count == 1)
            {
                await server.DisposeAsync();
                server = await Start();
                c.BaseUrl = watcher.BaseUrl = server.BaseUrl;
                var got = await c.Act(next!);
                // An egg leaves the game on for another round.
                if (!server.World().Tables.Single().GameRunning) answer = got;
                next = person.Read(got);
                continue;
            }
            next = person.Read(await person.Step(next));
            if (next is null) Tick(server, _time);
        }
        Assert.NotNull(answer);
        // Both lost their queues with the restart: each is shown the table after the game, then its end.
        foreach (var seen in new[] { answer, await watcher.Poll() })
        {
            Assert.Equal("gameEnteredP", seen[0].Name);
            var names = seen.Select(e => e.Name).ToList();
            Assert.True(names.IndexOf("roundScoredG") > names.LastIndexOf("spotSeizedG"), string.Join(" ", names));
            Assert.True(names.IndexOf("gameCompletedG") > names.IndexOf("roundScoredG"), string.Join(" ", names));
            Assert.Equal(4, seen.Count(e => e.Name is "stakeWonG" or "stakeLostG"));
        }
        Assert.Contains(answer, e => e.Name is "stakeWonP" or "stakeLostP");
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_seat_taken_from_the_lobby_and_asked_for_again_after_a_restart_is_answered_as_the_first_time()
    {
        var server = await Start();
        var host = new WireClient(_http, server.BaseUrl);
        await host.First("dev-host", "Оля");
        await host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        var guest = new WireClient(_http, server.BaseUrl);
        await guest.First("dev-guest", "Борис");
        guest.GameId = host.GameId;
        Assert.Contains(await guest.Do("seizeGame", ("spot", "3"), ("password", "")), e => e.Name == "spotSeizedP");
        var first = guest.LastBody;
        await server.DisposeAsync();

        server = await Start();
        guest.BaseUrl = server.BaseUrl;
        await guest.Again();
        Assert.Equal(first, guest.LastBody);
        Assert.Single(server.World().Tables.Single().Seats, s => s.IsPerson);
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_table_created_and_asked_for_again_after_a_restart_is_the_same_table_and_another_request_is_still_refused()
    {
        var server = await Start();
        var host = new WireClient(_http, server.BaseUrl);
        await host.First("dev-creator", "Оля");
        var created = Assert.Single(await host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP");
        var game = created.Int("game");
        await server.DisposeAsync();

        // The session's memory of its answers went with the server: the table's own record tells the repeat apart.
        server = await Start();
        host.BaseUrl = server.BaseUrl;
        var again = await host.Again();
        Assert.DoesNotContain(again, e => e.Name is "gameNotCreatedP" or "applicationMistakenP");
        Assert.Equal(game, Assert.Single(again, e => e.Name == "gameCreatedP").Int("game"));
        Assert.Equal(game, Assert.Single(server.World().Tables).Id);

        // A new request for a second table is a new request: the one-table limit holds.
        var second = await host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        Assert.Equal("limit", Assert.Single(second, e => e.Name == "gameNotCreatedP").Text("reason"));
        Assert.Single(server.World().Tables);

        // The restarted server numbers its tables from a block it had not handed out before.
        var other = new WireClient(_http, server.BaseUrl);
        await other.First("dev-other", "Борис");
        var next = Assert.Single(await other.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP");
        Assert.NotEqual(game, next.Int("game"));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Tables_made_just_before_a_stop_are_listed_after_it()
    {
        // A long lobby lag holds the silo's batches for the lobby seconds apart: the stop sends the last one.
        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = Db, Time = _time, ConsoleLog = false, TickInterval = TimeSpan.FromHours(1), LobbyLag = TimeSpan.FromSeconds(10),
        });
        var games = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var maker = new WireClient(_http, server.BaseUrl);
            await maker.First("dev-maker-" + i.ToString(CultureInfo.InvariantCulture), "Оля");
            games.Add(Assert.Single(await maker.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP").Int("game"));
        }
        await server.DisposeAsync();

        server = await Start();
        var entry = await new WireClient(_http, server.BaseUrl).First("dev-watcher", "Зритель");
        Assert.Equal(games, entry.Where(e => e.Name == "gameCreatedA").Select(e => e.Int("game")).Order());
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_table_whose_state_was_stored_by_another_activation_gives_way_and_the_card_is_played_on_the_stored_table()
    {
        var server = await Start();
        var (person, move) = await SeatedMidTrick(server, "dev-stale");
        var card = int.Parse(move!.Single(p => p.Item1 == "card").Item2, CultureInfo.InvariantCulture);
        // What a second activation would leave: the same state under an ETag this one does not know.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Db))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "UPDATE grains SET etag = 'elsewhere' WHERE kind = 'table'";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        Played(server, await person.Step(move), card);
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_session_that_goes_quiet_while_the_store_is_locked_ends_and_is_gone_from_the_file_after()
    {
        var server = await Start();
        var (person, _) = await SeatedMidTrick(server, "dev-quiet");
        var c = person.Client;
        using (new StuckStoreTests.StoreLock(Db))
        {
            _time.Advance(TimeSpan.FromMinutes(2));
            server.Tick();
            Assert.Equal(Refusals.UnknownSession, Assert.Single(await c.Poll()).Text("error"));
        }
        var written = System.Diagnostics.Stopwatch.StartNew();
        while (server.World().Unsaved && written.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        Assert.False(server.World().Unsaved);
        Assert.DoesNotContain(server.LocalStorage.ReadAll<Grains.SessionState>("session"), s => s.Grain.EndsWith(c.SessionId!, StringComparison.Ordinal));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Killed_mid_trick_twenty_times_the_game_still_ends_with_every_chip_in_place()
    {
        var port = ServerProcess.FreePort();
        string[] args = ["--urls", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--db", Db,
            "--bot-join", "0", "--bot-move", "0", "--bot-level", "1", "--round-pause", "0", "--seed", "5"];
        var server = await ServerProcess.StartAsync(args);
        try
        {
            var (person, seated) = await Seated(server.BaseUrl, "dev-kill", 1);
            var c = person.Client;
            var next = person.Read(seated);
            var kills = 0;
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(4);
            while (!person.GameOver && DateTime.UtcNow < deadline)
            {
                if (kills < 20 && person.ChosePlay)
                {
                    // Killed at the person's turn: the snapshot must give back the hand, the trick and the turn.
                    var hand = person.Hand.Values.Order().ToList();
                    var trick = c.Seen.Last(e => e.Name is "cardMovedG" or "trickScoredG" or "gameEnteredP");
                    server.Kill();
                    server.Dispose();
                    server = await ServerProcess.StartAsync(args);
                    kills++;
                    var present = await c.Poll();
                    Assert.Equal("gameEnteredP", present[0].Name);
                    Assert.Equal(hand, present.Where(e => e.Name == "cardGivenP").Select(e => e.Int("card")).Order());
                    if (trick.Name == "cardMovedG")
                        Assert.Equal(trick.Int("card"), present.Last(e => e.Name == "cardMovedG").Int("card"));
                    Assert.Contains(present, e => e.Name == "putCardAbilityP");
                    next = person.Read(present);
                    continue;
                }
                next = person.Read(await person.Step(next));
            }
            Assert.True(person.GameOver, "the game did not end");
            Assert.True(kills == 20, string.Join(" ", c.Seen.Select(e => e.Name)));
            Assert.Equal(20, kills);
        }
        finally
        {
            server.Kill();
            server.Dispose();
        }
        var (held, granted) = StoredChips(Db);
        Assert.Equal(granted, held);
    }

    [Fact]
    public async Task While_another_process_holds_the_write_lock_the_table_plays_on_stops_after_a_minute_and_is_all_written_after()
    {
        var server = await Start();
        var (person, move) = await SeatedMidTrick(server, "dev-busy");
        var c = person.Client;
        var card = int.Parse(move!.Single(p => p.Item1 == "card").Item2, CultureInfo.InvariantCulture);

        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Db))
        {
            other.Open();
            using (var take = other.CreateCommand())
            {
                take.CommandText = "BEGIN IMMEDIATE";
                take.ExecuteNonQuery();
            }
            // The card is played and answered at once; its state waits for the store.
            var played = await person.Step(move);
            Assert.DoesNotContain(played, e => e.Name == "applicationMistakenP");
            Assert.Contains(played, e => e.Name == "cardMovedG" && e.Int("card") == card);
            var next = person.Read(played);
            // The bots and the person play on, trick after trick, with nothing written.
            var tricks = c.Seen.Count(e => e.Name == "trickScoredG");
            for (var i = 0; i < 40 && c.Seen.Count(e => e.Name == "trickScoredG") < tricks + 2; i++)
            {
                next = person.Read(await person.Step(next));
                if (next is null) Tick(server, _time);
            }
            Assert.True(c.Seen.Count(e => e.Name == "trickScoredG") >= tricks + 2, "the table did not play on");
            Assert.DoesNotContain(c.Seen, e => e.Text("error") == Refusals.ServerError);
            Assert.True(server.World().Unsaved);

            // A minute without the store, the person polling: the table stops where it stands, says so once, and
            // takes no step.
            var told = new List<Ev>();
            for (var waited = TimeSpan.Zero; waited <= Grains.TableGrain.StoreAwayLimit; waited += TimeSpan.FromSeconds(10))
            {
                _time.Advance(TimeSpan.FromSeconds(10));
                server.Tick();
                told.AddRange(await c.Poll());
            }
            Assert.Equal(Refusals.StoreAway, Assert.Single(told, e => e.Name == "applicationMistakenP").Text("error"));
            var stopped = server.World().Tables.Single().State(_time.GetUtcNow());
            for (var i = 0; i < 3; i++)
            {
                _time.Advance(TimeSpan.FromSeconds(10));
                server.Tick();
                Assert.DoesNotContain(await c.Poll(), e => e.Name is "cardMovedG" or "applicationMistakenP");
            }
            Assert.Equal(Same(stopped), Same(server.World().Tables.Single().State(_time.GetUtcNow())));

            using var release = other.CreateCommand();
            release.CommandText = "ROLLBACK";
            release.ExecuteNonQuery();
        }

        // Written soon after the release, and the table plays on to the game's end.
        var written = System.Diagnostics.Stopwatch.StartNew();
        while (server.World().Unsaved && written.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        Assert.False(server.World().Unsaved);
        Assert.True(written.Elapsed < TimeSpan.FromSeconds(2), "written " + written.Elapsed.TotalSeconds + " s after the release");
        var resumed = person.Read(await c.Poll());
        for (var i = 0; i < 3000 && !person.GameOver; i++)
        {
            resumed = person.Read(await person.Step(resumed));
            if (resumed is null) Tick(server, _time);
        }
        Assert.True(person.GameOver, string.Join("\n", c.Seen.TakeLast(25)));
        var (held, granted) = server.World().Chips();
        Assert.Equal(granted, held);
        await server.DisposeAsync();
        Assert.Equal(StoredChips(Db).Granted, StoredChips(Db).Held);
    }

    [Fact]
    public async Task A_second_server_on_the_same_database_is_refused_until_the_first_has_stopped()
    {
        var first = await Start();
        // The failure may come wrapped in other exceptions, so any type is accepted and the
        // message is looked for in the full text, inner exceptions included.
        var e = await Assert.ThrowsAnyAsync<Exception>(Start);
        Assert.Contains("in use by another server", e.ToString(), StringComparison.Ordinal);
        await first.DisposeAsync();
        // A start that succeeds here shows that stopping the first server gave up its hold on the
        // database.
        await (await Start()).DisposeAsync();
    }
}

/*
 * Drives the server through its wire protocol as a game client would and checks the events that
 * come back, by name, order and content. Tests get a WireClient from the fixture, open a session
 * with First, then send actions with Do or collect queued events with Poll. Time passes only when
 * a test calls Advance on the fixture, which is how bonuses, bots and seat timeouts are reached.
 * Where an answer alone cannot prove the outcome, the test looks into the server's world for its
 * tables.
 */
using System.Globalization;

namespace Fourhand.Server.Tests;

public sealed class ProtocolTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for a test, so tests do not share a server, and device names such
    /// as "dev-a" can be used again without meeting an earlier player.
    /// </summary>
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Opens a session, creates an open table, enters it and takes a seat, in that order. The clock
    /// is not advanced, so no bots have joined and the seat is not yet up for confirmation when
    /// this returns. A refused createGame fails here, at Assert.Single, rather than later in the
    /// calling test.
    /// </summary>
    private async Task<(WireClient Client, int Game)> SeatedAtNewTable(string device, int variant = 1, int stake = 100, int spot = 1)
    {
        var c = _f.Client();
        await c.First(device, "Оля");
        var created = await c.Do("createGame", ("variant", N(variant)), ("stake", N(stake)), ("isPrivate", "0"), ("password", ""));
        var game = Assert.Single(created, e => e.Name == "gameCreatedP").Int("game");
        await c.Do("enterGame", ("password", ""));
        await c.Do("seizeSpot", ("spot", N(spot)));
        return (c, game);
    }

    [Fact]
    public async Task First_request_answers_with_bonus_and_lobby_entry()
    {
        var c = _f.Client();
        // The quotation marks in the name must survive the trip into the JSON answer and back,
        // which the first_name check below confirms.
        var events = await c.First("device-1", "Оля \"Ж\"");

        // The whole list is compared, so the bonus has to come before the lobby entry and no other
        // event may stand with them.
        Assert.Equal(["enterGlassedP", "selectorEnteredP"], events.Select(e => e.Name));
        Assert.Equal((1100, 0), (events[0].Int("glass"), events[0].Int("day")));
        var lobby = events[1];
        Assert.Matches("^[0-9a-f]{32}$", lobby.Text("sessionId"));
        Assert.Matches("^[0-9a-f]{32}$", lobby.Text("playerId"));
        Assert.Equal("", lobby.Text("gameId"));
        Assert.Equal((1100, 0, 1), (lobby.Int("glass"), lobby.Int("played"), lobby.Int("players")));
        var player = lobby.Data.GetProperty("player");
        Assert.Equal("Оля \"Ж\"", player.GetProperty("first_name").GetString());
        var photo = player.GetProperty("photo_50").GetString()!;
        Assert.StartsWith(_f.Server.BaseUrl + "/", photo, StringComparison.Ordinal);
        Assert.False(lobby.Data.TryGetProperty("stake", out _)); // members not set are left out

        // The photo address is fetched, not just compared, so it must lead to a real image: these
        // four bytes open the PNG signature.
        var png = await _f.Http.GetByteArrayAsync(new Uri(photo));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));
        Assert.Equal(0x89, (await _f.Http.GetByteArrayAsync(new Uri(_f.Server.BaseUrl + "/tavlorn50x50.png")))[0]);

        // The same device again: the same player, the bonus only once a day, the old session ended.
        var old = c.SessionId;
        // The missing enterGlassedP shows that no second bonus was given, since the clock has not
        // moved. The player id stays while the session id changes.
        var again = await c.First("device-1", "Оля");
        Assert.Equal(["selectorEnteredP"], again.Select(e => e.Name));
        Assert.Equal(lobby.Text("playerId"), c.PlayerId);
        Assert.NotEqual(old, c.SessionId);
    }

    [Fact]
    public async Task Daily_bonus_grows_with_the_series_and_restarts_after_a_missed_day()
    {
        var c = _f.Client();
        var glass = new List<(int Day, int Glass)>();
        // Days to advance before each entry. Single steps raise the day from 0 to 4 with bonuses
        // of 200, 300, 400 and 500; the next one stays at day 4 and adds 500 again, 2500 to 3000.
        // The final step of 2 skips a day, so the series returns to day 0 and adds 100, giving
        // 3100.
        foreach (var step in new[] { 0, 1, 1, 1, 1, 1, 2 })
        {
            _f.Advance(TimeSpan.FromDays(step));
            var e = Assert.Single(await c.First("dev-bonus", "Ира"), x => x.Name == "enterGlassedP");
            glass.Add((e.Int("day"), e.Int("glass")));
        }
        Assert.Equal([(0, 1100), (1, 1300), (2, 1600), (3, 2000), (4, 2500), (4, 3000), (0, 3100)], glass);
    }

    [Fact]
    public async Task Lobby_lists_open_tables_and_follows_seats_and_closing()
    {
        var (a, game) = await SeatedAtNewTable("dev-a");
        var b = _f.Client();
        var entry = await b.First("dev-b", "Борис");
        var listed = Assert.Single(entry, e => e.Name == "gameCreatedA");
        Assert.Equal((game, 1, 100), (listed.Int("game"), listed.Int("variant"), listed.Int("stake")));
        // The listing names all four seats although one is taken; the taken seat is told by a
        // separate spotSeizedA in the same answer.
        Assert.Equal([1, 2, 3, 4], listed.Data.GetProperty("spots").EnumerateArray().Select(x => x.GetInt32()));
        Assert.Equal(1, Assert.Single(entry, e => e.Name == "spotSeizedA").Int("spot"));

        // Nobody else is seated, so leaving also closes the table. The one who leaves gets his own
        // and the table's events, ending in the lobby, while b learns of it by polling, through
        // events that carry the game's id.
        var left = await a.Do("leaveGame");
        Assert.Equal(["spotReleasedP", "spotReleasedG", "seizeSpotAbilityP", "selectorEnteredP"], left.Select(e => e.Name));
        var lobby = await b.Poll();
        Assert.Equal(["spotReleasedA", "seizeGameAbilityP", "gameCompletedA"], lobby.Select(e => e.Name));
        Assert.All(lobby, e => Assert.Equal(game, e.Int("game")));
    }

    [Fact]
    public async Task Refused_createGame_says_why()
    {
        var c = _f.Client();
        // "-20" is read as a number and fails the minimum, while " 20" with its leading space is
        // not taken as a number at all. The last stake does not fit in 32 bits, yet is answered as
        // too high for his chips, not as malformed.
        await c.First("dev-c", "Вера");
        // The player has 1,100 chips: only a stake above them is "not enough chips".
        foreach (var (stake, name, text) in new[]
        {
            ("abc", "applicationMistakenP", "Ставка должна быть целым числом."),
            ("", "applicationMistakenP", "Ставка должна быть целым числом."),
            ("12.5", "applicationMistakenP", "Ставка должна быть целым числом."),
            (" 20", "applicationMistakenP", "Ставка должна быть целым числом."),
            ("5", "applicationMistakenP", "Ставка не может быть меньше 10 фишек."),
            ("-20", "applicationMistakenP", "Ставка не может быть меньше 10 фишек."),
            ("99999", "gameNotCreatedP", "glass"),
            ("99999999999999", "gameNotCreatedP", "glass"),
        })
        {
            var e = Assert.Single(await c.Do("createGame", ("variant", "1"), ("stake", stake), ("isPrivate", "0"), ("password", "")));
            // The stake stands on both sides only so that a failed comparison shows which case it
            // was. The text is in reason for gameNotCreatedP and in error for
            // applicationMistakenP.
            Assert.Equal((stake, name, text), (stake, e.Name, name == "gameNotCreatedP" ? e.Text("reason") : e.Text("error")));
        }
        // 500 is within his 1,100 chips, so this table is made. The next request, for a stake of
        // only 10, is then refused because he already has a table, not for want of chips.
        Assert.Contains(await c.Do("createGame", ("variant", "2"), ("stake", "500"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP");
        var second = await c.Do("createGame", ("variant", "1"), ("stake", "10"), ("isPrivate", "0"), ("password", ""));
        Assert.Equal(("gameNotCreatedP", "limit"), (second[0].Name, second[0].Text("reason")));
        var first = Assert.Single(_f.Server.World().Tables).Id;

        // Entered and left with nobody seated, his table closes; nothing tells his player so, the table is asked.
        await c.Do("enterGame", ("password", ""));
        await c.Do("leaveGame");
        var third = Assert.Single(await c.Do("createGame", ("variant", "1"), ("stake", "10"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP");
        // A new id proves that a new table was made, and the single table in the world proves that
        // the first is gone and no longer counts against the limit.
        Assert.NotEqual(first, third.Int("game"));
        Assert.Equal(third.Int("game"), Assert.Single(_f.Server.World().Tables).Id);
    }

    [Fact]
    public async Task Bad_sessions_and_bad_input_are_refused_and_change_nothing()
    {
        var (a, game) = await SeatedAtNewTable("dev-a");
        var b = _f.Client();
        await b.First("dev-b", "Борис");

        // Assert.Single makes the refusal the whole answer: an event showing that the action had
        // taken effect beside the error would fail the test.
        static void Refused(List<Ev> answer, string text)
        {
            var e = Assert.Single(answer);
            Assert.Equal(("applicationMistakenP", text), (e.Name, e.Text("error")));
        }

        // Unknown session; someone else's session with one's own player id: refused, and a's queue is left alone.
        a.Seen.Clear();
        // The session id has the right form, 32 hex digits, but was never issued, and the player
        // id is b's real one. The thief below has the opposite: a live session, but not the player
        // it belongs to.
        var stranger = new WireClient(_f.Http, _f.Server.BaseUrl) { SessionId = "0123456789abcdef0123456789abcdef", PlayerId = b.PlayerId, GameId = N(game) };
        Refused(await stranger.Do("seizeSpot", ("spot", "2")), "Сессия не найдена.");
        var thief = new WireClient(_f.Http, _f.Server.BaseUrl) { SessionId = a.SessionId, PlayerId = b.PlayerId, GameId = N(game) };
        // Puts a new table into the lobby while a is seated, which is what gives the empty poll
        // further down its meaning.
        await b.Do("createGame", ("variant", "1"), ("stake", "10"), ("isPrivate", "0"), ("password", ""));
        Refused(await thief.Do("leaveGame"), "Сессия не найдена.");
        Refused(await thief.Poll(), "Сессия не найдена.");

        // Trailing letters, an empty value and a number beyond the 32-bit range get the same
        // refusal as a malformed number.
        Refused(await a.Do("seizeSpot", ("spot", "2x")), "Неверное число.");
        Refused(await a.Do("seizeSpot", ("spot", "")), "Неверное число.");
        Refused(await a.Do("seizeSpot", ("spot", "99999999999")), "Неверное число.");
        // A plus sign is refused although .NET's default integer parsing would accept it. The
        // plain 5 on the next line passes as a number and is refused for the turn instead, so the
        // format is checked first.
        Refused(await a.Do("putCard", ("card", "+5")), "Неверное число.");
        Refused(await a.Do("putCard", ("card", "5")), "Сейчас не Ваш ход.");
        // The clock has not moved since a sat down, so the table has not asked for a confirmation
        // and there is nothing to confirm.
        Refused(await a.Do("confirmSpot"), "Сейчас это сделать нельзя.");
        Refused(await a.Do("dropTable"), "Неизвестное действие.");
        Refused(await a.Do("sendMessage", ("message", new string('я', 201)), ("isTreatment", "0"), ("spot", "0")), "Слишком длинное сообщение.");
        Refused(await a.Do("sendMessage", ("message", new string('x', 20_000)), ("isTreatment", "0"), ("spot", "0")), "Слишком длинное сообщение.");
        // Session and player match here and only the game is wrong, so the refusal speaks of the
        // table, not of the session.
        var wrongGame = new WireClient(_f.Http, _f.Server.BaseUrl) { SessionId = a.SessionId, PlayerId = a.PlayerId, GameId = "999" };
        Refused(await wrongGame.Do("leaveGame"), "Вы не за этим столом.");

        // The first poll of a shows what queued for it meanwhile: b's new table is not for a (a is at a table).
        Assert.Empty(await a.Poll());
        // Read from the table itself: the refused requests for seat 2 left it empty, and the
        // thief's leaveGame did not remove a from seat 1.
        var t = _f.Server.World().FindTable(game)!;
        Assert.Equal([true, false, false, false], t.Seats.Select(s => s.IsPerson));
        Assert.True(t.Seats.Skip(1).All(s => s.IsEmpty));

        // Control characters are dropped from chat text while the ordinary space stays. The sender
        // sees his own message in the answer to the request.
        var chat = await a.Do("sendMessage", ("message", "при\u0001вет \u0007всем"), ("isTreatment", "0"), ("spot", "0"));
        var sent = Assert.Single(chat);
        Assert.Equal(("messageSentG", 1, "привет всем"), (sent.Name, sent.Int("spot"), sent.Text("text")));

        // Lobby actions on a table that is gone.
        b.GameId = "4242";
        // A table that does not exist is no protocol error in the lobby: the answer gives a reason
        // and brings the player back to the lobby list.
        var gone = await b.Do("seizeGame", ("password", ""), ("spot", "2"));
        Assert.Equal(("notSeizeGameAbilityP", "close"), (gone[0].Name, gone[0].Text("reason")));
        Assert.Contains(gone, e => e.Name == "selectorEnteredP");
    }

    [Fact]
    public async Task A_seat_not_confirmed_in_time_is_emptied()
    {
        var (a, game) = await SeatedAtNewTable("dev-a");
        // Three seconds are enough for bots to fill the other three seats. They confirm at once,
        // and only the person at seat 1 is asked to.
        _f.Advance(TimeSpan.FromSeconds(3));
        var joined = await a.Poll();
        Assert.Equal(3, joined.Count(e => e.Name == "spotSeizedG"));
        Assert.Equal(1, Assert.Single(joined, e => e.Name == "confirmSpotAbilityP").Int("spot"));
        Assert.Equal(3, joined.Count(e => e.Name == "spotConfirmedG"));

        // Counted from the question, the seat is still held after 21 s and is emptied by 23 s, so
        // the server's limit must stay between the two.
        _f.Advance(TimeSpan.FromSeconds(21));
        Assert.DoesNotContain(await a.Poll(), e => e.Name == "spotOutedG"); // the client's own 20 s answer comes first
        _f.Advance(TimeSpan.FromSeconds(2));
        var outed = await a.Poll();
        Assert.Contains(outed, e => e.Name == "spotOutedG" && e.Int("spot") == 1);
        Assert.Contains(outed, e => e.Name == "spotReleasedP");
        Assert.Equal("enterSelectorP", outed.Last().Name); // bots alone close the table
        Assert.Null(_f.Server.World().FindTable(game));
        // The table no longer exists, yet leaving must still work and lead to the lobby. The 1100
        // chips there show that a seat never confirmed cost no part of the stake of 100.
        var back = await a.Do("leaveGame");
        Assert.Equal("selectorEnteredP", back.Single(e => e.Name == "selectorEnteredP").Name);
        Assert.Equal(1100, a.Seen.Last(e => e.Name == "selectorEnteredP").Int("glass"));
    }

    [Fact]
    public async Task Top_list_ranks_players_by_chips()
    {
        var a = _f.Client();
        await a.First("dev-a", "Аня");
        var b = _f.Client();
        await b.First("dev-b", "Борис");
        // Both players start with 1100. Only b comes back on the second day, so the order differs
        // from the order of arrival and cannot pass by accident.
        _f.Advance(TimeSpan.FromDays(1));
        await b.First("dev-b", "Борис"); // a second day's bonus: 1100 + 200
        var top = await b.Do("getFirsts");
        Assert.Equal([(1, "Борис", 1300), (2, "Аня", 1100)],
            top.Select(e => (e.Int("number"), e.Data.GetProperty("player").GetProperty("first_name").GetString(), e.Int("glass"))));

        // Asked again at once, the list is not built again; a second later it is.
        Assert.DoesNotContain(await b.Do("getFirsts"), e => e.Name is "firstDefinedA" or "applicationMistakenP");
        // Uses the grain's own interval, so the test keeps step if that value changes. After it,
        // both players are listed again.
        _f.Advance(Fourhand.Server.Grains.SessionGrain.FirstsInterval);
        Assert.Equal(2, (await b.Do("getFirsts")).Count(e => e.Name == "firstDefinedA"));
    }
}

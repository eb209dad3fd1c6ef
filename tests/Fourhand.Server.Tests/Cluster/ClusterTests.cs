using System.Diagnostics;
using System.Globalization;
using Fourhand.Server.Tests.Restarts;
using Xunit.Abstractions;

namespace Fourhand.Server.Tests.Cluster;

/// <summary>
/// Three silo processes on loopback that meet in a Redis of the test's own, and four people at one table, two
/// asking a silo of their own and two a silo at random for every request, as they would behind a load balancer.
/// Whatever dies, nobody is shown an error or refused a valid action.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit calls DisposeAsync, which disposes the client")]
public sealed class ClusterTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Silos = 3;
    private static readonly TimeSpan MoveLimit = TimeSpan.FromSeconds(10);
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-cluster-").FullName;
    private readonly string _cluster = "test-" + Guid.NewGuid().ToString("N")[..8];
    private readonly int[] _httpPorts = Enumerable.Range(0, Silos).Select(_ => ServerProcess.FreePort()).ToArray();
    private readonly int[] _siloPorts = Enumerable.Range(0, Silos).Select(_ => ServerProcess.FreePort()).ToArray();
    private readonly ServerProcess?[] _silos = new ServerProcess?[Silos];
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private RedisServer _redis = null!;

    private string Url(int silo) => "http://127.0.0.1:" + _httpPorts[silo].ToString(CultureInfo.InvariantCulture);

    public async Task InitializeAsync()
    {
        if (RedisServer.Missing is not null) return;
        _redis = await RedisServer.StartAsync();
        await Task.WhenAll(Enumerable.Range(0, Silos).Select(StartFirst));
    }

    private Task StartFirst(int i) => ServerProcess.StartOnFreePorts(() => StartSilo(i), () =>
    {
        output.WriteLine($"silo {i}: a port was taken before it bound, trying new ones");
        _httpPorts[i] = ServerProcess.FreePort();
        _siloPorts[i] = ServerProcess.FreePort();
    });

    private async Task StartSilo(int i)
    {
        var watch = Stopwatch.StartNew();
        _silos[i] = await ServerProcess.StartAsync([
            "--urls", Url(i), "--cluster", "redis://" + _redis.Address, "--cluster-id", _cluster,
            "--silo-port", _siloPorts[i].ToString(CultureInfo.InvariantCulture), "--move-limit", MoveLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture),
            "--bot-join", "600", "--bot-move", "0", "--bot-level", "1", "--round-pause", "0", "--seed", "9",
            // Everyone comes from one loopback address: more new players than the limit lets one address bring.
            "--new-players", "0"]);
        output.WriteLine($"silo {i} started in {watch.Elapsed.TotalSeconds:F2} s");
    }

    private void Kill(int i)
    {
        // What went wrong inside is in the silos' logs; a test that failed shows this.
        foreach (var line in _silos[i]?.Lines.Where(l => l.Contains("warn", StringComparison.Ordinal) || l.Contains("fail", StringComparison.Ordinal)).TakeLast(20) ?? [])
            output.WriteLine($"silo {i}: {line}");
        _silos[i]?.Dispose();
        _silos[i] = null;
    }

    public async Task DisposeAsync()
    {
        for (var i = 0; i < Silos; i++) Kill(i);
        _redis?.Dispose();
        _http.Dispose();
        await Task.CompletedTask;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Four people, person i asking silo i mod 3, seated at one table whose game has started.</summary>
    private async Task<List<Player>> SeatFour()
    {
        var people = Enumerable.Range(0, 4).Select(i => new Player(new WirePerson(new WireClient(_http, Url(i % Silos))), i % Silos, roams: i >= 2)).ToList();
        for (var i = 0; i < 4; i++) await people[i].Person.Client.First("dev-cluster-" + i, "Игрок " + i);
        var host = people[0].Person.Client;
        await host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        var game = host.GameId!;
        for (var i = 0; i < 4; i++)
        {
            var c = people[i].Person.Client;
            c.GameId = game;
            await c.Do("enterGame", ("password", ""));
            people[i].Next = people[i].Person.Read(await c.Do("seizeSpot", ("spot", (i + 1).ToString(CultureInfo.InvariantCulture))));
        }
        return people;
    }

    private sealed class Player(WirePerson person, int silo, bool roams)
    {
        public WirePerson Person { get; } = person;
        public int Silo { get; set; } = silo;
        /// <summary>Sends every request to a silo at random, as a balancer without affinity would.</summary>
        public bool Roams { get; } = roams;
        public (string, string)[]? Next { get; set; }
    }

    /// <summary>
    /// Waits, with a bound, until no silo has a step that went on past a slow store still to write: a silo killed
    /// then loses nothing. (On a machine this loaded, a write can take longer than the 0.5 s a step waits.)
    /// </summary>
    private async Task NothingBehind()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var behind = 0;
            for (var i = 0; i < Silos; i++)
                if (_silos[i] is not null)
                    foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(
                                 await _http.GetStringAsync(new Uri(Url(i) + "/metrics")), @"^fourhand_store_behind(?:\{[^}]*\})? (\d+)", System.Text.RegularExpressions.RegexOptions.Multiline))
                        behind += int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (behind == 0) return;
            if (DateTime.UtcNow > until) throw new TimeoutException(behind + " grain states still behind after 10 s");
            await Task.Delay(50);
        }
    }

    private int LiveSilo(int after) => Enumerable.Range(1, Silos).Select(k => (after + k) % Silos).First(k => _silos[k] is not null);

    /// <summary>
    /// One request of a person; a silo that does not answer (or answers 503) has the same request sent again,
    /// unchanged, to the next one, as the client's retry through a balancer would. An error or a refusal in any
    /// answer fails the test.
    /// </summary>
    private async Task<List<Ev>> Ask(Player p, Func<Task<List<Ev>>> request)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        var first = true;
        while (true)
        {
            if (p.Roams)
            {
                // The players ask at once, so the generator is one that may be used from several threads.
                p.Silo = LiveSilo(Random.Shared.Next(Silos));
                p.Person.Client.BaseUrl = Url(p.Silo);
            }
            try
            {
                var answer = first ? await request() : await p.Person.Client.Again();
                var refused = answer.FirstOrDefault(e => e.Name == "applicationMistakenP");
                Assert.True(refused is null, "refused: " + refused + " on " + p.Person.Client.LastQuery);
                return answer;
            }
            catch (HttpRequestException)
            {
                p.Silo = LiveSilo(p.Silo);
                p.Person.Client.BaseUrl = Url(p.Silo);
            }
            catch (TaskCanceledException)
            {
            }
            first = false;
            if (DateTime.UtcNow > until) throw new TimeoutException("no silo answered for 90 s");
            await Task.Delay(100);
        }
    }

    /// <summary>Everyone answers what he is asked, round after round, until <paramref name="stop"/> says so or the game ends.</summary>
    private async Task Play(List<Player> people, Func<bool> stop)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(4);
        while (!people.All(p => p.Person.GameOver) && !stop())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the game did not end");
            foreach (var p in people)
            {
                var answer = await Ask(p, () => p.Person.Step(p.Next));
                p.Next = p.Person.Read(answer);
                if (stop()) return;
            }
        }
    }

    private static bool MidTrick(List<Player> people) =>
        people.Any(p => p.Person.ChosePlay) && people[0].Person.Client.Seen.Last(e => e.Name is "cardMovedG" or "trickScoredG" or "cardsGivenG").Name == "cardMovedG";

    private static List<int> TrickCards(Player p)
    {
        var seen = p.Person.Client.Seen;
        var start = seen.FindLastIndex(e => e.Name is "trickScoredG" or "cardsGivenG" or "gameEnteredP");
        return seen.Skip(start + 1).Where(e => e.Name == "cardMovedG").Select(e => e.Int("card")).ToList();
    }

    /// <summary>The game plays to its end; then, with every silo gone, the database holds every chip there was.</summary>
    private async Task PlayToTheEnd(List<Player> people)
    {
        await Play(people, () => false);
        Assert.All(people, p => Assert.True(p.Person.GameOver));
        await NothingBehind();
        for (var i = 0; i < Silos; i++) Kill(i);
        var (held, granted) = TestWorld.ChipTotals(await StoredPlayers());
        Assert.Equal(granted, held);
    }

    /// <summary>Every player's state as the cluster stored it in Redis.</summary>
    private async Task<List<Grains.PlayerState>> StoredPlayers()
    {
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(_redis.Address);
        var db = redis.GetDatabase();
        var players = new List<Grains.PlayerState>();
        foreach (var key in redis.GetServer(_redis.Address).Keys(pattern: _cluster + "/player/*"))
        {
            byte[]? data = await db.KeyTypeAsync(key) == StackExchange.Redis.RedisType.Hash ? (byte[]?)await db.HashGetAsync(key, "data") : (byte[]?)await db.StringGetAsync(key);
            players.Add(Grains.SiloSetup.Json.Deserialize<Grains.PlayerState>(new BinaryData(data!)) ?? throw new InvalidDataException(key.ToString()));
        }
        Assert.NotEmpty(players);
        return players;
    }

    /// <summary>After a loss: everyone's next answer, all asking at once, and the longest any of them waited.</summary>
    private async Task<TimeSpan> GoOn(List<Player> people, List<int> trick, Stopwatch since, string what)
    {
        var waited = await Task.WhenAll(people.Select(async p =>
        {
            var answer = await Ask(p, () => p.Person.Client.Poll());
            var took = since.Elapsed;
            output.WriteLine($"{what}: person on silo {p.Silo} answered after {took.TotalSeconds:F2} s");
            p.Next = p.Person.Read(answer) ?? p.Next;
            return took;
        }));
        // The table was opened anew from what was stored: everyone is given it as it stood.
        foreach (var p in people)
        {
            Assert.Contains(p.Person.Client.Seen, e => e.Name == "gameEnteredP");
            Assert.Equal(trick, TrickCards(p));
        }
        return waited.Max();
    }

    [RedisFact]
    public async Task Four_people_asking_three_silos_play_a_whole_game()
    {
        var people = await SeatFour();
        await Play(people, () => false);
        // The two who ask a silo at random reach sessions held elsewhere and are counted so; the two who keep to
        // one silo find theirs at home.
        var (crossed, home) = (0L, 0L);
        for (var i = 0; i < Silos; i++)
        {
            var (c, h) = await SessionRequests(i);
            (crossed, home) = (crossed + c, home + h);
        }
        Assert.True(crossed > 0 && home > crossed, $"{crossed} session requests crossed a silo, {home} did not");
        await PlayToTheEnd(people);
    }

    /// <summary>The session requests a silo has counted, crossing and staying home.</summary>
    private async Task<(long Crossed, long Home)> SessionRequests(int silo)
    {
        var (crossed, home) = (0L, 0L);
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(await _http.GetStringAsync(new Uri(Url(silo) + "/metrics")),
                     """^fourhand_session_requests_total\{[^}]*crossed="(true|false)"[^}]*\} (\d+)""", System.Text.RegularExpressions.RegexOptions.Multiline))
            if (m.Groups[1].Value == "true") crossed += long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            else home += long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return (crossed, home);
    }

    [RedisFact]
    public async Task A_quiet_session_that_moved_to_another_silo_is_not_answered_by_the_silo_it_left()
    {
        var c = new WireClient(_http, Url(0));
        await c.First("dev-moved", "Оля");
        // Quiet at home: after the first, its silo's front answers its polls.
        for (var i = 0; i < 3; i++) Assert.DoesNotContain(await c.Poll(), e => e.Name == "applicationMistakenP");
        // Asked through another silo, it moves there, and is at home there after.
        c.BaseUrl = Url(1);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while ((await SessionRequests(1)).Home == 0)
        {
            Assert.True(DateTime.UtcNow < until, "the session never settled on the silo it was asked through");
            Assert.DoesNotContain(await c.Poll(), e => e.Name == "applicationMistakenP");
        }
        // A new session of the same player ends it; the silo it first lived on must not answer for it still.
        await new WireClient(_http, Url(1)).First("dev-moved", "Оля");
        c.BaseUrl = Url(0);
        Assert.Equal("Сессия не найдена.", Assert.Single(await c.Poll()).Text("error"));
    }

    [RedisFact]
    public async Task The_silo_holding_the_game_killed_after_a_card_its_repeat_elsewhere_gets_the_first_answer_and_the_game_goes_on()
    {
        var people = await SeatFour();
        await Play(people, () => MidTrick(people));
        Assert.False(people[0].Person.GameOver, "the game ended before a trick was under way");
        var open = "table " + people[0].Person.Client.GameId + " is open on this silo";
        var holder = Enumerable.Range(0, Silos).Single(i => _silos[i]!.Printed(open));
        // A fifth person, in the lobby with his session on the same silo, opens a table there just before it dies.
        var creator = new Player(new WirePerson(new WireClient(_http, Url(holder))), holder, roams: false);
        await creator.Person.Client.First("dev-cluster-creator", "Хозяин");
        var created = Assert.Single(await creator.Person.Client.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP");
        // The mover's card reaches the silo holding the table, is applied and stored; then that silo dies, and
        // its answer is taken as lost: the client sends the same request again, through the balancer, elsewhere.
        var mover = people.Single(p => p.Person.ChosePlay);
        var card = int.Parse(mover.Next!.Single(x => x.Item1 == "card").Item2, CultureInfo.InvariantCulture);
        mover.Person.Client.BaseUrl = Url(holder);
        var first = await mover.Person.Client.Act(mover.Next!);
        Assert.Single(first, e => e.Name == "cardMovedG" && e.Int("card") == card);
        var firstBody = mover.Person.Client.LastBody;
        var trick = TrickCards(people[0]).Append(card).ToList();
        await NothingBehind();
        var since = Stopwatch.StartNew();
        Kill(holder);
        mover.Silo = LiveSilo(holder);
        mover.Person.Client.BaseUrl = Url(mover.Silo);
        // Applied again, the card would be refused (and Ask fail); it is answered as the first time instead.
        await Ask(mover, () => mover.Person.Client.Again());
        Assert.Equal(firstBody, mover.Person.Client.LastBody);
        mover.Person.Read(first);
        mover.Next = null;

        var waited = await GoOn(people, trick, since, "silo " + holder + " killed");
        Assert.True(waited < TimeSpan.FromSeconds(3), "a player waited " + waited.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture) + " s");
        Assert.Contains(Enumerable.Range(0, Silos), i => i != holder && _silos[i]!.Printed(open));

        // His answer is taken as lost too: asked again elsewhere, it is the table he opened, not the one-table limit.
        creator.Silo = LiveSilo(holder);
        creator.Person.Client.BaseUrl = Url(creator.Silo);
        var again = await Ask(creator, () => creator.Person.Client.Again());
        Assert.DoesNotContain(again, e => e.Name == "gameNotCreatedP");
        Assert.Equal(created.Int("game"), Assert.Single(again, e => e.Name == "gameCreatedP").Int("game"));

        // Each silo numbers its new players and tables from blocks of its own, the one started again too: nobody is
        // given another's player or table, and every table is in the lobby, whatever silo made it and whatever died.
        await StartFirst(holder);
        var numbers = new List<int> { int.Parse(people[0].Person.Client.GameId!, CultureInfo.InvariantCulture), created.Int("game") };
        for (var i = 0; i < Silos; i++)
        {
            var maker = new WireClient(_http, Url(i));
            await maker.First("dev-cluster-maker-" + i, "Мастер " + i);
            numbers.Add(Assert.Single(await maker.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", "")), e => e.Name == "gameCreatedP").Int("game"));
        }
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        var watcher = new WireClient(_http, Url(holder));
        await watcher.First("dev-cluster-watcher", "Зритель");
        // The lobby hears of new tables in each silo's next batch.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!numbers.All(n => watcher.Seen.Any(e => e.Name == "gameCreatedA" && e.Int("game") == n)) && DateTime.UtcNow < until)
            await watcher.Poll();
        Assert.All(numbers, n => Assert.Contains(watcher.Seen, e => e.Name == "gameCreatedA" && e.Int("game") == n));

        await PlayToTheEnd(people);
    }

    [RedisFact]
    public async Task The_whole_cluster_and_its_redis_killed_and_started_again_goes_on_from_the_same_trick()
    {
        var people = await SeatFour();
        await Play(people, () => MidTrick(people));
        var trick = TrickCards(people[0]);
        await NothingBehind();
        for (var i = 0; i < Silos; i++) Kill(i);
        await _redis.CrashAndRestartAsync();
        var since = Stopwatch.StartNew();
        // Nothing holds the old ports while the cluster is down: another connection may take one, so a
        // silo that finds its port taken comes back on new ones, as an operator's would.
        await Task.WhenAll(Enumerable.Range(0, Silos).Select(StartFirst));
        output.WriteLine($"cluster started again in {since.Elapsed.TotalSeconds:F1} s");
        await GoOn(people, trick, since, "cluster restarted");

        await PlayToTheEnd(people);
    }

    [RedisFact]
    public async Task Redis_killed_and_started_again_mid_game_the_table_takes_its_next_step_within_a_move_limit()
    {
        var people = await SeatFour();
        await Play(people, () => MidTrick(people));
        var since = Stopwatch.StartNew();
        await _redis.CrashAndRestartAsync();
        output.WriteLine($"redis back after {since.Elapsed.TotalSeconds:F1} s");
        var back = Stopwatch.StartNew();
        var cards = people[0].Person.Client.Seen.Count(e => e.Name == "cardMovedG");
        await Play(people, () => people[0].Person.Client.Seen.Count(e => e.Name == "cardMovedG") > cards + 4);
        output.WriteLine($"the table's next five cards after {back.Elapsed.TotalSeconds:F2} s");
        Assert.True(back.Elapsed < MoveLimit, "the table took " + back.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture) + " s for five cards");
        // What Redis acknowledged before it was killed is back from its append-only file: the three silos.
        using (var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(_redis.Address))
        {
            var members = await redis.GetDatabase().HashKeysAsync("fourhand/members/" + _cluster);
            Assert.Equal(Silos, members.Count(m => m.ToString().StartsWith('S')));
        }
        await PlayToTheEnd(people);
    }
}

using System.Diagnostics;
using System.Globalization;
using Fourhand.Server.Tests.Restarts;
using Xunit.Abstractions;

namespace Fourhand.Server.Tests.Cluster;

/// <summary>
/// Three silo processes on loopback that meet in a Redis of the test's own, and four people at one table,
/// each asking a different silo, as they would behind a load balancer.
/// </summary>
public sealed class ClusterTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Silos = 3;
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

    /// <summary>
    /// A port found free can be taken by another process before the silo binds it; before any client
    /// knows the silo's address, such a start is tried again on new ports.
    /// </summary>
    private async Task StartFirst(int i)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await StartSilo(i);
                return;
            }
            catch (InvalidOperationException e) when (attempt < 3 && e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine($"silo {i}: a port was taken before it bound, trying new ones");
                _httpPorts[i] = ServerProcess.FreePort();
                _siloPorts[i] = ServerProcess.FreePort();
            }
        }
    }

    private async Task StartSilo(int i)
    {
        var watch = Stopwatch.StartNew();
        _silos[i] = await ServerProcess.StartAsync([
            "--urls", Url(i), "--cluster", "redis://" + _redis.Address, "--cluster-id", _cluster,
            "--silo-port", _siloPorts[i].ToString(CultureInfo.InvariantCulture), "--death-detect", "3",
            "--bot-join", "600", "--bot-move", "0", "--round-pause", "0", "--seed", "9"]);
        output.WriteLine($"silo {i} started in {watch.Elapsed.TotalSeconds:F2} s");
    }

    private void Kill(int i)
    {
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
        var people = Enumerable.Range(0, 4).Select(i => new Player(new WirePerson(new WireClient(_http, Url(i % Silos))), i % Silos)).ToList();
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

    private sealed class Player(WirePerson person, int silo)
    {
        public WirePerson Person { get; } = person;
        public int Silo { get; set; } = silo;
        public (string, string)[]? Next { get; set; }
    }

    /// <summary>
    /// One request of a person; a silo that does not answer sends him to the next one, and a refusal while
    /// the cluster finds the world a new home is asked again, as the client's retry would.
    /// </summary>
    private async Task<List<Ev>> Ask(Player p, Func<Task<List<Ev>>> request)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (true)
        {
            try
            {
                var answer = await request();
                if (!answer.Any(e => e.Name == "applicationMistakenP" && e.Text("error") == "Ошибка сервера.")) return answer;
            }
            catch (HttpRequestException)
            {
                p.Silo = Enumerable.Range(1, Silos).Select(k => (p.Silo + k) % Silos).First(k => _silos[k] is not null);
                p.Person.Client.BaseUrl = Url(p.Silo);
            }
            catch (TaskCanceledException)
            {
            }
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

    private List<int> TrickCards(Player p)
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

    /// <summary>After a loss: everyone's next answer, and how long it took him to get one.</summary>
    private async Task GoOn(List<Player> people, List<int> trick, Stopwatch since, string what)
    {
        foreach (var p in people)
        {
            var answer = await Ask(p, () => p.Person.Client.Poll());
            output.WriteLine($"{what}: person on silo {p.Silo} answered after {since.Elapsed.TotalSeconds:F1} s");
            p.Next = p.Person.Read(answer);
            // The world was opened anew from what was stored: everyone is given his table as it stood.
            Assert.Contains(answer, e => e.Name == "gameEnteredP");
            Assert.Equal(trick, TrickCards(p));
        }
    }

    [RedisFact]
    public async Task Four_people_asking_three_silos_play_a_whole_game()
    {
        var people = await SeatFour();
        await PlayToTheEnd(people);
    }

    [RedisFact]
    public async Task The_silo_holding_the_game_killed_mid_trick_its_game_goes_on_elsewhere_from_the_same_trick()
    {
        var people = await SeatFour();
        await Play(people, () => MidTrick(people));
        Assert.False(people[0].Person.GameOver, "the game ended before a trick was under way");
        var open = "table " + people[0].Person.Client.GameId + " is open on this silo";
        var holder = Enumerable.Range(0, Silos).Single(i => _silos[i]!.Printed(open));
        var trick = TrickCards(people[0]);
        var since = Stopwatch.StartNew();
        Kill(holder);
        await GoOn(people, trick, since, "silo " + holder + " killed");
        Assert.Contains(Enumerable.Range(0, Silos), i => i != holder && _silos[i]!.Printed(open));

        await PlayToTheEnd(people);
    }

    [RedisFact]
    public async Task The_whole_cluster_killed_and_started_again_goes_on_from_the_same_trick()
    {
        var people = await SeatFour();
        await Play(people, () => MidTrick(people));
        var trick = TrickCards(people[0]);
        for (var i = 0; i < Silos; i++) Kill(i);
        var since = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Silos).Select(StartSilo));
        output.WriteLine($"cluster started again in {since.Elapsed.TotalSeconds:F1} s");
        await GoOn(people, trick, since, "cluster restarted");

        await PlayToTheEnd(people);
    }

    [RedisFact]
    public async Task Redis_killed_and_started_again_mid_game_the_game_goes_on()
    {
        var people = await SeatFour();
        await Play(people, () => MidTrick(people));
        var since = Stopwatch.StartNew();
        await _redis.CrashAndRestartAsync();
        output.WriteLine($"redis back after {since.Elapsed.TotalSeconds:F1} s");
        // What Redis acknowledged before it was killed is back from its append-only file: the three silos.
        using (var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(_redis.Address))
        {
            var members = await redis.GetDatabase().HashKeysAsync("fourhand/members/" + _cluster);
            Assert.Equal(Silos, members.Count(m => m.ToString().StartsWith('S')));
        }
        await PlayToTheEnd(people);
    }
}

/*
 * Takes the write lock of a server's database while simulated people and bots play, then checks
 * that play went on and that the file ends up complete. Seat brings a person to a table over HTTP,
 * Player.Play keeps that person asking and answering while recording times and refusals, and
 * StoreLock blocks writers for as long as it lives. One test releases the lock and measures the
 * catch-up in an embedded server; the other kills a separate server process while the lock is
 * still held. Both finish by opening a new server on the same file and comparing the chips held
 * with the chips granted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Fourhand.Server.Tests.Restarts;

/// <summary>
/// Another process holds the SQLite write lock while tables play on real time: the game does not notice, the
/// sessions that keep asking live, everything is written soon after, and a kill during the hold loses no chip.
/// </summary>
public sealed class StuckStoreTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Longer than the 30 s timeout of the HTTP client below, so a request that waited out the
    /// whole hold would fail and not merely be slow.
    /// </summary>
    private static readonly TimeSpan Hold = TimeSpan.FromSeconds(35);
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-stuck-").FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private string Db => Path.Combine(_dir, "server.db");

    public void Dispose()
    {
        _http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The write lock of the data file, held by a connection of another process's kind until disposed.</summary>
    internal sealed class StoreLock : IDisposable
    {
        private readonly Microsoft.Data.Sqlite.SqliteConnection _other;

        /// <summary>
        /// BEGIN IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the
        /// first write. When the constructor returns, the lock is held.
        /// </summary>
        public StoreLock(string db)
        {
            _other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db);
            _other.Open();
            using var take = _other.CreateCommand();
            take.CommandText = "BEGIN IMMEDIATE";
            take.ExecuteNonQuery();
        }

        public void Dispose()
        {
            using (var release = _other.CreateCommand())
            {
                release.CommandText = "ROLLBACK";
                release.ExecuteNonQuery();
            }
            _other.Dispose();
        }
    }

    /// <summary>A person at a table of his own with three bots, answering everything, every answer timed.</summary>
    private sealed class Player(WirePerson person, TimeSpan pause)
    {
        /// <summary>
        /// What the next step sends, worked out from the last answer. Null means that answer called
        /// for no move, and Play then pauses before asking again.
        /// </summary>
        public (string, string)[]? Next { get; set; }

        public WirePerson Person { get; } = person;
        public ConcurrentQueue<(DateTime At, TimeSpan Took)> Answers { get; } = new();
        public ConcurrentQueue<Ev> Refusals { get; } = new();

        /// <summary>
        /// Cancellation is looked at only between steps, and the pause ignores the token, so a
        /// stopped player finishes the request under way and the task ends normally. A failed
        /// request leaves the loop as an exception, which the kill test relies on.
        /// </summary>
        public async Task Play(CancellationToken stop)
        {
            while (!stop.IsCancellationRequested)
            {
                var watch = Stopwatch.StartNew();
                var answer = await Person.Step(Next);
                Answers.Enqueue((DateTime.UtcNow, watch.Elapsed));
                foreach (var e in answer.Where(e => e.Name == "applicationMistakenP")) Refusals.Enqueue(e);
                Next = Person.Read(answer);
                if (Next is null) await Task.Delay(pause, CancellationToken.None);
            }
        }

        /// <summary>
        /// Counts over everything the client has seen since it was seated, so a figure for one
        /// period is the difference of two readings.
        /// </summary>
        public int Tricks => Person.Client.Seen.Count(e => e.Name == "trickScoredG");
    }

    private async Task<Player> Seat(string baseUrl, string device, TimeSpan pause)
    {
        var p = new Player(new WirePerson(new WireClient(_http, baseUrl)), pause);
        var c = p.Person.Client;
        await c.First(device, "Оля");
        await c.Do("createGame", ("variant", "1"), ("stake", "10"), ("isPrivate", "0"), ("password", ""));
        await c.Do("enterGame", ("password", ""));
        // The answer to taking the spot may already call for a move, so it is read here to give
        // Play its first step.
        p.Next = p.Person.Read(await c.Do("seizeSpot", ("spot", "1")));
        return p;
    }

    [Fact]
    public async Task Held_locked_35_s_every_table_plays_on_every_asking_session_lives_and_all_is_written_soon_after()
    {
        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = Db,
            BotJoinDelay = TimeSpan.Zero,
            BotMoveDelay = TimeSpan.FromMilliseconds(300),
            RoundPause = TimeSpan.FromMilliseconds(300),
            // A request held longer than this would have ended its session.
            SessionIdleLimit = TimeSpan.FromSeconds(5),
            RandomSeed = 7,
            ConsoleLog = false,
        });
        var botTables = await server.StartBotTables(2, Rules.Variant.FromNumber(1)!, 10);
        // One person asks almost without pause, one twice a second, as the client does.
        var people = new[] { await Seat(server.BaseUrl, "dev-eager", TimeSpan.FromMilliseconds(20)), await Seat(server.BaseUrl, "dev-calm", TimeSpan.FromMilliseconds(500)) };
        using var stop = new CancellationTokenSource();
        var playing = people.Select(p => p.Play(stop.Token)).ToArray();
        // Lets play get under way before the starting counts are taken.
        await Task.Delay(TimeSpan.FromSeconds(2));

        var botTricks = new int[botTables.Length];
        for (var i = 0; i < botTables.Length; i++)
        {
            // A for loop has one variable for all its rounds. A handler capturing i itself would
            // see its final value, 2 for two tables, and index past the array; the copy keeps each
            // handler on its own counter.
            var at = i;
            server.LiveTable(botTables[i])!.TrickTaken += (_, _) => Interlocked.Increment(ref botTricks[at]);
        }
        var tricksBefore = people.Select(p => p.Tricks).ToArray();
        var from = DateTime.UtcNow;
        using (new StoreLock(Db))
        {
            await Task.Delay(Hold);
            // Shows that the lock really kept writes back; without this the test could pass with
            // nothing having been held up.
            Assert.True(server.Unsaved);
        }
        var to = DateTime.UtcNow;
        var released = Stopwatch.StartNew();
        while (server.Unsaved && released.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        // The wait gives up after 10 s, so a store that never catches up fails the 2 s check below
        // instead of hanging the test. The players are stopped only afterwards, so the backlog has
        // to clear while they still play.
        var written = released.Elapsed;
        foreach (var g in server.Store.BehindGrains) output.WriteLine("behind: " + g);
        stop.Cancel();
        await Task.WhenAll(playing);

        var during = people.SelectMany(p => p.Answers).Where(a => a.At >= from && a.At <= to).Select(a => a.Took).Order().ToList();
        // The list is sorted and the index cut down to a whole number: for 150 answers 148.5
        // becomes 148, the second slowest. The index stays below the count for any list that is
        // not empty.
        var p99 = during[(int)(during.Count * 0.99)];
        output.WriteLine($"{during.Count} answers during the hold: p50 {during[during.Count / 2].TotalMilliseconds:F0} ms, p99 {p99.TotalMilliseconds:F0} ms, max {during[^1].TotalMilliseconds:F0} ms; written {written.TotalSeconds:F2} s after the release");
        output.WriteLine($"tricks during the hold: people's tables {string.Join(", ", people.Select((p, i) => p.Tricks - tricksBefore[i]))}, bot tables {string.Join(", ", botTricks)}");
        Assert.Empty(people.SelectMany(p => p.Refusals));
        Assert.True(p99 < TimeSpan.FromSeconds(1), "p99 " + p99.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms");
        Assert.All(people.Select((p, i) => p.Tricks - tricksBefore[i]).Concat(botTricks), t => Assert.True(t >= 3, "a table scored " + t + " tricks in the hold"));
        Assert.True(written < TimeSpan.FromSeconds(2), "written " + written.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture) + " s after the release");
        await server.DisposeAsync();

        // Every chip there was is in the file: a table that still owed when the server stopped pays when it is opened.
        await using var again = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Db, ConsoleLog = false });
        // Read for its effect, not its value: tables that still owe are opened and pay before the
        // chips are counted. Counted first, unpaid chips would be missing from the held total.
        _ = again.World().Tables;
        var (held, granted) = again.World().Chips();
        Assert.Equal(granted, held);
    }

    [Fact]
    public async Task Killed_during_a_hold_and_started_again_no_chip_and_no_settlement_told_is_lost()
    {
        var port = ServerProcess.FreePort();
        // With every delay at zero, games can run to their end within the few seconds the test
        // allows.
        string[] args = ["--urls", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--db", Db,
            "--bot-join", "0", "--bot-move", "0", "--round-pause", "0", "--seed", "5"];
        // A process of its own can be killed without taking the test along, and the lock, held on
        // the test's side, outlives it.
        var server = await ServerProcess.StartAsync(args);
        Player person;
        try
        {
            person = await Seat(server.BaseUrl, "dev-kill-held", TimeSpan.FromMilliseconds(5));
            using var stop = new CancellationTokenSource();
            var playing = person.Play(stop.Token);
            await Task.Delay(TimeSpan.FromSeconds(1));
            using (new StoreLock(Db))
            {
                // Games end while nothing can be written: their settlements wait, untold.
                await Task.Delay(TimeSpan.FromSeconds(4));
                // Killed while the lock is still held: released first, it would let the waiting
                // writes reach the file, and the loss under test would not occur.
                server.Kill();
                // The token is never cancelled, so the loop can end only by a request failing
                // against the dead server. Awaiting it also ensures the client's list no longer
                // grows when it is counted below.
                await Assert.ThrowsAnyAsync<Exception>(() => playing);
            }
        }
        finally
        {
            server.Dispose();
        }
        var told = person.Person.Client.Seen.Count(e => e.Name == "gameCompletedG");
        output.WriteLine($"games told before the kill: {told}");

        // Started again on the file; a table that owed when it was killed pays when it is opened.
        await using var again = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Db, ConsoleLog = false });
        _ = again.World().Tables;
        var (held, granted) = again.World().Chips();
        Assert.Equal(granted, held);
        // At least, not equal: a game may be stored without word of it having reached the client.
        // With 3 told, 4 stored passes and 2 fails.
        Assert.True(again.World().Players.Single(p => p.FirstName == "Оля").Played >= told, "a game told was not stored");
    }
}

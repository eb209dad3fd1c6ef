/*
 * Runs the SQLite grain storage, first directly and then beneath an embedded server, against a
 * database file in a temporary directory made for the test instance. Each test writes through one
 * store or server, disposes it, and opens a second on the same path, so the final checks read what
 * reached the file and not what was held in memory. The two box classes stand in for the runtime's
 * grain state: the test hands them to the store and reads back the tag and the flag that it sets.
 */
using Fourhand.Server.Grains;
using Fourhand.Server.Storage;
using Orleans.Storage;

namespace Fourhand.Server.Tests.Restarts;

/// <summary>
/// Writes that arrive together share a transaction; each still stands or fails on its own. A file written before
/// the lobby kept its tables apart is read as it stands.
/// </summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-batch-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the file open after their owners are disposed, and on
        // Windows an open file cannot be deleted. A directory that still resists is left behind
        // without failing the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed class Box : IGrainState<PlayerState>
    {
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public PlayerState State { get; set; } = new();
        public string? ETag { get; set; }
        public bool RecordExists { get; set; }
    }

    private static GrainId Player(int n) => GrainId.Create("player", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public async Task A_crowd_of_writes_is_stored_whole_and_a_stale_one_among_them_fails_alone()
    {
        var path = Path.Combine(_dir, "server.db");
        using (var store = new SqliteGrainStorage(path, SiloSetup.Json))
        {
            var stale = new Box();
            await store.WriteStateAsync("player", Player(0), stale);
            // The second write starts from the tag of the first and moves the stored tag on, so
            // the tag in stale is now out of date.
            var fresh = new Box { ETag = stale.ETag };
            await store.WriteStateAsync("player", Player(0), fresh);

            // Hundreds at once, the stale activation's write in the middle of them.
            var boxes = Enumerable.Range(1, 600).Select(n => new Box { State = new PlayerState { Chips = n } }).ToList();
            // ToList starts every write here. Left lazy, they would start only when enumerated,
            // after the stale write instead of before it. Index i is zero-based, so player n is
            // stored with n chips.
            var writes = boxes.Select((b, i) => store.WriteStateAsync("player", Player(i + 1), b)).ToList();
            stale.State.Chips = -1;
            // Kept out of the writes list, because its expected exception would make WhenAll
            // throw.
            var refused = store.WriteStateAsync("player", Player(0), stale);
            // Reads queued behind writes see them.
            var read = Enumerable.Range(1, 300).Select(_ => new Box()).ToList();
            writes.AddRange(read.Select((b, i) => store.ReadStateAsync("player", Player(i + 1), b)));
            await Task.WhenAll(writes);
            Assert.Equal(Enumerable.Range(1, 300), read.Select(b => b.State.Chips));
            await Assert.ThrowsAsync<InconsistentStateException>(() => refused);
            Assert.All(boxes, b => Assert.True(b.RecordExists && b.ETag is not null));
        }
        using var again = new SqliteGrainStorage(path, SiloSetup.Json);
        var stored = again.ReadAll<PlayerState>("player");
        // Players 1 to 600 and player 0 make 601 records. The expected sum, 0 + 1 + ... + 600 =
        // 180300, counts player 0 with no chips; had the stale write gone through, its -1 would
        // lower the sum by one.
        Assert.Equal(601, stored.Count);
        Assert.Equal(Enumerable.Range(0, 601).Sum(), stored.Sum(s => s.State.Chips));
    }

    private sealed class LobbyBox : IGrainState<LobbyState>
    {
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public LobbyState State { get; set; } = new();
        public string? ETag { get; set; }
        public bool RecordExists { get; set; }
    }

    [Fact]
    public async Task A_lobby_stored_with_its_tables_among_its_counters_lists_them_after_an_upgrade()
    {
        var path = Path.Combine(_dir, "server.db");
        using (var store = new SqliteGrainStorage(path, SiloSetup.Json))
        {
            var old = new LobbyBox { State = new LobbyState { NextTable = 8, NextPlayer = 40 } };
            old.State.Tables.Add(new TableListing { Id = 7, Variant = 2, Stake = 50, Taken = [true, false, false, false] });
            await store.WriteStateAsync("lobby", GrainId.Create("lobby", "0"), old);
        }
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = path, ConsoleLog = false, TickInterval = TimeSpan.FromHours(1) });
        var entry = server.World().First("dev-upgrade", """{"response":[[{"uid":1,"first_name":"Оля","last_name":""}],[-1]]}""");
        Assert.Contains(entry, e => e.Name == "gameCreatedA" && e.Data.game == 7 && e.Data.variant == 2 && e.Data.stake == 50);
        // The first entry of Taken is the only true one and comes out as spot 1: the list is
        // indexed from zero, the spots told to clients from one.
        Assert.Contains(entry, e => e.Name == "spotSeizedA" && e.Data.game == 7 && e.Data.spot == 1);
    }

    [Fact]
    public async Task New_players_arriving_together_and_after_a_restart_each_get_a_player_of_their_own()
    {
        var path = Path.Combine(_dir, "server.db");
        const string Profile = """{"response":[[{"uid":1,"first_name":"Оля","last_name":""}],[-1]]}""";
        var options = new ServerOptions { DatabasePath = path, ConsoleLog = false, TickInterval = TimeSpan.FromHours(1) };
        await using (var server = await EmbeddedServer.StartAsync(options))
        {
            // More than a block of identifiers, all at once.
            await Task.WhenAll(Enumerable.Range(0, 300).Select(i => Task.Run(() => server.Front.First("dev-" + i, Profile, "", null))));
        }
        await using (var again = await EmbeddedServer.StartAsync(options))
        {
            // If the restarted server handed out an identifier already in use, a newcomer would
            // share a stored player and the count would fall short of 300 + 10.
            for (var i = 300; i < 310; i++) await again.Front.First("dev-" + i, Profile, "", null);
            Assert.Equal(310, again.World().Players.Count(p => !p.IsBot));
        }
    }
}

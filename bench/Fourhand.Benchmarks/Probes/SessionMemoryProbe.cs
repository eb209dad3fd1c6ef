using System.Globalization;
using System.Text.Json;
using Fourhand.Server;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// Whether sessions that stop asking are let go whole: 10,000 new players each open a session, poll once
/// and go quiet; once the idle limit has ended them all, the server's managed heap should be back near where
/// it started. The server runs in this process so that its heap can be weighed after a full collection.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe session-memory [SESSIONS]
/// </summary>
internal static class SessionMemoryProbe
{
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Гость","last_name":""}],[-1]]}""";

    public static async Task Run(int sessions)
    {
        var folder = Directory.CreateTempSubdirectory("fourhand-sessions-").FullName;
        try
        {
            await using var server = await EmbeddedServer.StartAsync(new ServerOptions
            {
                DatabasePath = Path.Combine(folder, "server.db"),
                ConsoleLog = false,
                NewPlayersPerHour = 0,
                SessionIdleLimit = TimeSpan.FromSeconds(20),
            });
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
            await ComeAndGo(server, http, "warm", 500);
            var before = ProcessMemory.ManagedMb();
            var rssBefore = ProcessMemory.Mb("VmRSS");

            await ComeAndGo(server, http, "probe", sessions, afterOpen: () =>
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Live(server)} sessions open: managed heap {ProcessMemory.ManagedMb():F1} MB, resident {ProcessMemory.Mb("VmRSS"):F1} MB"));
            });
            var after = ProcessMemory.ManagedMb();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"before: managed heap {before:F1} MB, resident {rssBefore:F1} MB; after {sessions} sessions came and went: " +
                $"managed heap {after:F1} MB ({after - before:+0.0;-0.0} MB, {(after - before) * 1048576 / sessions:F0} B a session), " +
                $"resident {ProcessMemory.Mb("VmRSS"):F1} MB, sessions left {Live(server)}"));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Live(EmbeddedServer server) =>
        server.GrainFactory.GetGrain<Fourhand.Server.Grains.ILobbyGrain>(0).Sessions().GetAwaiter().GetResult().Length;

    /// <summary>Opens the sessions, polls each once, then waits for the idle limit to end every one.</summary>
    private static async Task ComeAndGo(EmbeddedServer server, HttpClient http, string prefix, int count, Action? afterOpen = null)
    {
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var device = prefix + i.ToString(CultureInfo.InvariantCulture);
            var body = await http.GetStringAsync(new Uri($"{server.BaseUrl}/index.mobile.php?p={device}&api_result={Uri.EscapeDataString(Profile)}"), ct);
            using var doc = JsonDocument.Parse(body);
            var lobby = doc.RootElement.EnumerateArray().First(e => e.GetProperty("event1").GetString() == "selectorEnteredP").GetProperty("data");
            var poll = $"{server.BaseUrl}/action.php?action=updateStatus&session={lobby.GetProperty("sessionId").GetString()}" +
                       $"&player={lobby.GetProperty("playerId").GetString()}&game=&r=1";
            await http.GetStringAsync(new Uri(poll), ct);
        });
        afterOpen?.Invoke();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Live(server) > 0 && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(250);
    }
}

using System.Diagnostics;
using System.Globalization;
using Fourhand.Client.Replay;
using Fourhand.EndToEnd.Tests;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// The headless client alone in this process, playing game after game against the server in another
/// process: its resident memory and managed heap every 50 games, and the growth from game 1.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe soak [GAMES]
/// </summary>
internal static class ClientSoakProbe
{
    public static void Run(int games)
    {
        Fourhand.Desktop.Hosting.NativeHeap.UseFewArenas();
        // The player who plays the first card he may loses about a chip a game: enough to start with for the whole run.
        using var server = ServerProcess.Start("--start-chips", "1000000");
        // Recorded in memory as the program records every session, so that a bug report holds it.
        var recording = new MemoryRecordingSink();
        using var client = new SteppedClient(server.BaseUrl, "Марафон", decorate: p => new Recorder(recording).Wrap(p));
        var player = new WholeGamePlayer(variant: 1, seat: 2, stake: 10, raise: false);
        var watch = Stopwatch.StartNew();
        double rss1 = 0, heap1 = 0;
        Console.WriteLine("game   RSS MB   heap MB   GC committed MB   RSS since game 1   s/game   methods compiled");
        var played = 0;
        for (var game = 1; game <= games; game++)
        {
            var target = client.Log!.GamesCompleted + 1;
            try
            {
                client.RunUntil(() => client.Log.GamesCompleted >= target, player.Act);
            }
            catch (TimeoutException e)
            {
                // Say where the player got stuck, and what was measured up to there.
                var shown = client.Scene.All.Where(x => x.ShownInTree && x.Text is { Length: > 0 } && x.Path.Contains("Dialog", StringComparison.Ordinal));
                Console.WriteLine($"game {game} not finished ({e.Message}); shown: " + string.Join(" | ", shown.Select(x => x.Path + "=" + x.Text)));
                break;
            }
            played = game;
            player.LeaveTable();
            player.Variant = 3 - player.Variant;
            if (game != 1 && game % 50 != 0) continue;
            var heap = ProcessMemory.ManagedMb();
            var rss = ProcessMemory.Mb("VmRSS");
            if (game == 1) (rss1, heap1) = (rss, heap);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{game,4}   {rss,6:0.0}   {heap,7:0.00}   {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,15:0.00}   {rss - rss1,+8:+0.0;-0.0}         {watch.Elapsed.TotalSeconds / game:0.00}     {System.Runtime.JitInfo.GetCompiledMethodCount(),6}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {played} of {games} games, {client.ErrorReports} error reports, {client.Requests} requests; client RSS growth from game 1: " +
            $"{ProcessMemory.Mb("VmRSS") - rss1:+0.0;-0.0} MB, managed heap {ProcessMemory.ManagedMb() - heap1:+0.00;-0.00} MB; " +
            $"the session's recording {recording.ToArray().Length / 1048576.0:0.0} MB{(recording.Full ? ", full" : "")}, {recording.HeldBytes / 1048576.0:0.0} MB held"));
    }
}

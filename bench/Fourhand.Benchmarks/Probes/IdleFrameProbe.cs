using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.EndToEnd.Tests;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// Bytes allocated by one frame of the scene at rest (the clock still, no answer arriving) in the
/// lobby, at the table and in a game in progress, counted on the main thread.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe idle-alloc
/// </summary>
internal static class IdleFrameProbe
{
    private const int Frames = 20_000;

    public static async Task Run()
    {
        // Bots that take an hour to come leave the player alone at the table.
        await using (var lonely = await WholeGameClient.StartAsync(name: "Покой", botJoinDelay: TimeSpan.FromHours(1)))
        {
            await lonely.RunUntil(() => lonely.Shown("selector") && lonely.Requests > 3);
            Report("lobby", lonely.Scene);
            var player = new WholeGamePlayer(variant: 1, seat: 2, stake: 10, raise: false);
            await lonely.RunUntil(() => lonely.Count("spotSeizedP") > 0, player.Act);
            await lonely.RunUntil(() => !lonely.Scene.Routines.NextWake().HasValue || lonely.Scene.Routines.NextWake() > lonely.SceneSeconds);
            Report("table", lonely.Scene);
        }
        await using (var game = await WholeGameClient.StartAsync(name: "Игра"))
        {
            var player = new WholeGamePlayer(variant: 1, seat: 2, stake: 10, raise: false);
            await game.RunUntil(() => player.CardsPlayed >= 3, player.Act);
            await game.RunUntil(() => !game.Scene.Routines.NextWake().HasValue || game.Scene.Routines.NextWake() > game.SceneSeconds);
            Report("game in progress", game.Scene);
        }
    }

    private static void Report(string what, Scene scene)
    {
        for (var i = 0; i < 200; i++) scene.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) scene.Frame();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle frame, {what}: {bytes:0.#} B per frame ({Frames} frames, {scene.Routines.Count} routines)"));
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;
using Fourhand.Client;
using Fourhand.EndToEnd.Tests;

namespace Fourhand.Benchmarks;

/// <summary>
/// A whole game, recorded once against the reference server and its bots, replayed headless as fast
/// as it goes: the recording read and every frame of it run, every request compared. Target: under 1 s.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*Replay*'
/// </summary>
[Config(typeof(ReplayConfig))]
[MemoryDiagnoser]
public class ReplayBenchmark
{
    private byte[] recording = [];

    [GlobalSetup]
    public async Task Setup()
    {
        var sink = new MemoryRecordingSink();
        var recorder = new Recorder(sink);
        await using (var client = await WholeGameClient.StartAsync(device: "replay-bench", decorate: p => recorder.Wrap(p)))
        {
            var player = new WholeGamePlayer(variant: 1, seat: 2);
            await client.RunUntil(() => client.Count("gameCompletedG") > 0, player.Act);
        }
        recording = sink.ToArray();
        var check = Recording.Parse(recording);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// replay: a whole game of {check.Requests.Count} requests, {check.Frames} frames, {recording.Length} bytes, {check.EndTime:0} s of scene time"));
        if (!ReplayWholeGame()) throw new InvalidOperationException("the recording does not replay");
    }

    [Benchmark]
    public bool ReplayWholeGame() => new Replayer(Recording.Parse(recording), new NoLog(), SceneBuilder.Build).RunToEnd();

    private sealed class NoLog : ILog
    {
        public void Write(string line)
        {
        }
    }
}

internal sealed class ReplayConfig : ManualConfig
{
    // In this process: the recording is made here, against a server in this process.
    public ReplayConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
}

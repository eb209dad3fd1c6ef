using System.Globalization;
using BenchmarkDotNet.Running;
using Fourhand.Benchmarks;
using Fourhand.Benchmarks.Probes;

// Pick a benchmark by name: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*Answer*'
// or a probe: ... -- probe idle-alloc | poll-bytes | redraw | soak [GAMES] | huge-answers [repeated] | session-memory [SESSIONS]
// (the load generator is bench/Fourhand.LoadGenerator)
if (args.Length > 0 && args[0] == "probe")
{
    switch (args.ElementAtOrDefault(1))
    {
        case "idle-alloc": await IdleFrameProbe.Run(); return 0;
        case "poll-bytes": PollBytesProbe.Run(); return 0;
        case "redraw": return RedrawProbe.Run();
        case "soak": ClientSoakProbe.Run(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000); return 0;
        // One process per case, so that each case's peak resident memory is its own.
        case "huge-answers" when args.ElementAtOrDefault(2) == "repeated": return RepeatedHugeAnswerProbe.RunAll(args.ElementAtOrDefault(3));
        case "huge-answers": return HugeAnswerProbe.RunAll() | RepeatedHugeAnswerProbe.RunAll();
        case "session-memory": await SessionMemoryProbe.Run(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10_000); return 0;
        case "huge-answer" when args.Length > 2: return HugeAnswerProbe.Run(args[2]);
        default:
            Console.Error.WriteLine("probes: idle-alloc, poll-bytes, redraw, soak [GAMES], huge-answers [repeated], session-memory [SESSIONS]; the load generator is bench/Fourhand.LoadGenerator");
            return 2;
    }
}
BenchmarkSwitcher.FromAssembly(typeof(SoakBenchmark).Assembly).Run(args);
return 0;

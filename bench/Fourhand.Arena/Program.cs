using System.Globalization;
using Fourhand.Arena;
using Fourhand.Server.Bots;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

// A duplicate arena: each pair of games is dealt from one seed twice, the level under test at seats 1 and 3
// against the other at 2 and 4, then the other way round, whole games from the first deal to the end.
//   dotnet run -c Release --project bench/Fourhand.Arena -- --pairs 1000 --level 3 --against 1 --threads 8
// --slow MS writes the view of every decision slower than MS to standard error; --replay-view FILE times
// one such view (a line's JSON) again; --calibrate times a card played out and a position solved.
if (args is ["--replay-view", var viewFile])
{
    Calibrate.Replay(viewFile);
    return 0;
}
if (args is ["--calibrate"])
{
    Calibrate.Run();
    return 0;
}
var o = Options.Parse(args);
if (o is null)
{
    Console.Error.WriteLine("usage: --pairs N (1000) --level L (3) --against L (1) --threads N (8) --variant 1|2|both (both) --seed N (1) --slow MS; or --replay-view FILE; or --calibrate");
    return 2;
}
var tally = new Tally { SlowMs = o.SlowMs };
var pairs = new PairResult[o.Pairs];
var done = 0;
var wall = System.Diagnostics.Stopwatch.StartNew();
Parallel.For(0, o.Pairs, new ParallelOptions { MaxDegreeOfParallelism = o.Threads }, i =>
{
    var seed = o.Seed * 100_003 + i;
    var variant = o.Variant switch { 1 => Variant.Short, 2 => Variant.Long, _ => i % 2 == 0 ? Variant.Short : Variant.Long };
    var a = Game.Play(variant, seed, newSide: 1, o.Level, o.Against, tally);
    var b = Game.Play(variant, seed, newSide: 2, o.Level, o.Against, tally);
    pairs[i] = new PairResult(a, b);
    var n = Interlocked.Increment(ref done);
    if (n % 100 == 0) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n} pairs, {wall.Elapsed.TotalSeconds:F0} s"));
});
Report.Print(o, pairs, tally, wall.Elapsed);
return 0;

internal sealed record Options(int Pairs, int Level, int Against, int Threads, int Variant, int Seed, double SlowMs = double.MaxValue)
{
    public static Options? Parse(string[] args)
    {
        var o = new Options(1000, BotLevels.Highest, BotLevels.Lowest, 8, 0, 1);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            if (args[i] == "--variant" && value == "both") continue;
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
            o = args[i] switch
            {
                "--pairs" => o with { Pairs = n },
                "--level" => o with { Level = n },
                "--against" => o with { Against = n },
                "--threads" => o with { Threads = Math.Max(1, n) },
                "--variant" => o with { Variant = n },
                "--seed" => o with { Seed = n },
                "--slow" => o with { SlowMs = n },
                _ => null,
            };
            if (o is null) return null;
        }
        return args.Length % 2 == 0 ? o : null;
    }
}

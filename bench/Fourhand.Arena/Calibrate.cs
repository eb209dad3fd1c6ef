/*
 * Measures on the current machine what a searching bot's work costs and prints it to the console.
 * Replay reads one saved view, has the highest level choose a card for it five times, then times
 * the sampling of deals from that view. Run needs no input: it gives two seconds of wall time to
 * random playouts and two to solving 16-card endings, then prints both unit costs and their ratio.
 */
using System.Diagnostics;
using System.Globalization;
using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Arena;

/// <summary>What one unit of a searching bot's budget costs: a card played out, a position solved.</summary>
internal static class Calibrate
{
    /// <summary>One card decision of a view kept as JSON, timed: what its search did and what it cost.</summary>
    public static void Replay(string path)
    {
        var view = System.Text.Json.JsonSerializer.Deserialize<SeatView>(File.ReadAllText(path))!;
        var mind = (SearchMind)BotLevels.Mind(BotLevels.Highest);
        // One mind serves all five passes, so whatever it keeps carries over, and the first pass
        // also pays for JIT compilation.
        for (var i = 0; i < 5; i++)
        {
            var start = ThreadClock.Now();
            var (card, work, samples) = mind.ChooseCard(view, CancellationToken.None);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Card.FromIndex(card)}: {work} work, {samples} samples, {ThreadClock.Now() - start:F1} ms"));
        }
        var sampling = ThreadClock.Now();
        var inf = Inference.From(view);
        var sampler = new Sampler(inf);
        var random = new Random(1);
        // With 1000 deals the total in milliseconds equals the microseconds for one: 45 ms in all
        // is 45 µs a deal.
        for (var i = 0; i < 1000; i++) Deal.Of(view, inf, sampler.Deal(random)!);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a deal sampled: {(ThreadClock.Now() - sampling):F1} µs"));
    }

    public static void Run()
    {
        var random = new Random(3);
        var deck = Variant.Long.NewDeck().Select(c => c.Index).ToArray();
        long cards = 0, nodes = 0;
        var d = new Deal(Variant.Long.Trump);
        var playing = Stopwatch.StartNew();
        while (playing.ElapsedMilliseconds < 2000)
        {
            random.Shuffle(deck);
            var fresh = new Deal(Variant.Long.Trump) { Leader = 1 };
            // Card 0 goes to seat 1, card 3 to seat 4, card 4 to seat 1 again; a hand is a bit
            // mask by card index.
            for (var c = 0; c < deck.Length; c++) fresh.Hands[c % 4 + 1] |= 1u << deck[c];
            d.CopyFrom(fresh);
            cards += Playout.Run(d);
        }
        var perCard = playing.Elapsed.TotalNanoseconds / cards;
        var solver = new Solver();
        var solving = Stopwatch.StartNew();
        while (solving.ElapsedMilliseconds < 2000)
        {
            random.Shuffle(deck);
            var end = new Deal(Variant.Long.Trump) { Leader = 1 };
            for (var c = 0; c < 16; c++) end.Hands[c % 4 + 1] |= 1u << deck[c];
            solver.NewDeal();
            // Only the counter's growth during this one solve is added to the sum.
            var before = solver.Nodes;
            solver.Value(end, 1, 10_000_000);
            nodes += solver.Nodes - before;
        }
        var perNode = solving.Elapsed.TotalNanoseconds / nodes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a card played out: {perCard:F0} ns; a position solved: {perNode:F0} ns ({perNode / perCard:F1} cards)"));
    }
}

using System.Numerics;
using Fourhand.Server.Bots;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Bots;

/// <summary>Whole games of searching bots, every question checked against the table's true hands.</summary>
public class SampledPlayTests
{
    private sealed class Checker(IBotMind mind) : IBotBrain
    {
        public Table Table { get; set; } = null!;
        public int Cards { get; private set; }
        public int Deals { get; private set; }
        private readonly Random _random = new(5);

        public BotAnswer? Ask(BotQuestion question, SeatView view)
        {
            var inf = Inference.From(view);
            // What it infers is true of the real deal, and every deal it samples keeps to it.
            var truth = new uint[5];
            for (var s = 1; s <= 4; s++)
                if (s != view.Seat) truth[s] = Card.Mask(Table.Seats[s - 1].Hand.Select(h => h.Face));
            if (!Pending(view)) Assert.True(inf.Admits(truth), "the real deal breaks what seat " + view.Seat + " inferred");
            var sampler = new Sampler(inf);
            for (var i = 0; i < 4; i++)
            {
                var deal = sampler.Deal(_random);
                Assert.NotNull(deal);
                Assert.True(inf.Admits(deal));
                Shown(view, inf, deal);
                Deals++;
            }
            var answer = mind.Decide(question, view, CancellationToken.None);
            if (question == BotQuestion.Card)
            {
                var trick = view.Played.Skip(view.Played.Length / 4 * 4).Select(p => p.Card).ToList();
                Assert.True(Rules.Play.IsLegal(view.Hand, trick, answer.Card!.Value), "an illegal card");
                Cards++;
            }
            return answer;
        }

        public void Foresee(BotQuestion question, SeatView view)
        {
        }

        /// <summary>A put-out trump not yet answered is in nobody's hand at the table, but counted with its owner.</summary>
        private static bool Pending(SeatView v) => v.Exchanges.Any(e => e.PutOut && e.Given is null && !e.Declined && e.Trump is null);

        /// <summary>Checks a sampled deal against the play itself, not against the inference.</summary>
        private static void Shown(SeatView v, Inference inf, uint[] deal)
        {
            for (var i = 0; i < v.Played.Length; i++)
            {
                var led = v.Played[i / 4 * 4].Card.Suit;
                var p = v.Played[i];
                if (p.Card.Suit != led && p.Seat != v.Seat) Assert.Equal(0u, deal[p.Seat] & Rules.Play.SuitMask(led));
            }
            foreach (var e in v.Exchanges)
            {
                // A card seen going over stays there until played, or until a second exchange brings it back.
                if (e.Given is { } g && v.Seat == Scoring.Partner(e.Owner) && v.Played.All(p => p.Card != g) && (inf.Own & g.Bit) == 0)
                    Assert.NotEqual(0u, deal[e.Owner] & g.Bit);
                if (e.Trump is { } t && e.Given is not null && v.Seat == e.Owner && v.Played.All(p => p.Card != t) && (inf.Own & t.Bit) == 0)
                    Assert.NotEqual(0u, deal[Scoring.Partner(e.Owner)] & t.Bit);
            }
            foreach (var side in v.NoQueenSides)
                foreach (var s in new[] { side, side + 2 })
                    if (s != v.Seat)
                        for (var suit = 0; suit < 4; suit++) Assert.Equal(0u, deal[s] & new Card(suit, Card.Queen).Bit);
            // Every card is somewhere: the own hand (with a trump put out and not yet answered), played, or dealt.
            var all = inf.Own | Card.Mask(v.Played.Select(p => p.Card));
            for (var s = 1; s <= 4; s++) all |= deal[s];
            Assert.Equal(Variant.FromNumber(v.Variant)!.DeckSize, BitOperations.PopCount(all));
        }
    }

    [Fact]
    public void Searching_bots_play_only_legal_cards_and_sample_only_deals_the_play_allows()
    {
        var cards = 0;
        for (var game = 0; game < 8; game++)
        {
            var checker = new Checker(BotLevels.Mind(BotLevels.Highest, game));
            var settings = new TableSettings { BotJoinDelay = TimeSpan.Zero, BotMoveDelay = TimeSpan.Zero, RoundPause = TimeSpan.FromSeconds(1), Bots = checker };
            var now = DateTimeOffset.UnixEpoch;
            var table = BotTable.Seated(game % 2 == 0 ? Variant.Short : Variant.Long, settings, seed: 100 + game, now);
            checker.Table = table;
            var ended = false;
            table.GameEnded += _ => ended = true;
            for (var i = 0; i < 10_000 && !ended; i++)
            {
                table.Tick(now);
                now += TimeSpan.FromSeconds(1);
            }
            Assert.True(ended);
            cards += checker.Cards;
        }
        Assert.True(cards > 2000, cards + " card decisions");
    }
}

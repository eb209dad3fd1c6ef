using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Bots;

public class SearchMindTests
{
    private static readonly IBotMind Strongest = BotLevels.Mind(BotLevels.Highest);

    /// <summary>Seat 1 of a 24-card round dealt by seat 4, before the first card.</summary>
    private static SeatView View(string hand, int us = 0, int them = 0, PlayedCard[]? played = null, ExchangeSeen[]? exchanges = null, int variant = 1) => new()
    {
        Seat = 1,
        Variant = variant,
        Trump = Variant.FromNumber(variant)!.Trump,
        HandSize = Variant.FromNumber(variant)!.HandSize,
        Dealer = 4,
        Hand = [.. SeatViewTests.Cs(hand)],
        Played = played ?? [],
        Exchanges = exchanges ?? [],
        DealtNoQueens = !hand.Contains('Q', StringComparison.Ordinal),
        NoQueenSides = [],
        Total1 = us,
        Total2 = them,
        Multiplier = 1,
        Stake = 100,
        GameStake = 100,
        Chips = 1000,
        Raised = false,
        Move = 1,
    };

    [Theory]
    [InlineData("9c 9s 9h 9d Js Jh", true)]      // nothing that takes a trick: deal again
    [InlineData("Ac 10c Kc As 10s Ah", false)]   // trumps and aces: play it
    public void A_hand_without_queens_is_dealt_again_only_when_it_is_weak(string hand, bool redeal) =>
        Assert.Equal(redeal, Strongest.Decide(BotQuestion.Declare, View(hand), CancellationToken.None).Yes);

    [Theory]
    [InlineData("Ac 10c Kc Qc As Ah", 11, 0, 100)]   // a strong hand one point from the game: raise by the table's stake
    [InlineData("9c 9s 9h 9d Js Jh", 0, 11, 0)]      // a weak hand one point from losing it: no
    [InlineData("Ac 10c Kc Qc As Ah", 0, 11, 0)]     // a strong hand can still lose the game to a one-point round
    public void A_raise_comes_when_the_game_looks_won(string hand, int us, int them, int raise) =>
        Assert.Equal(raise, Strongest.Decide(BotQuestion.Declare, View(hand, us, them), CancellationToken.None).Raise);

    [Fact]
    public void A_partner_never_gives_the_trump_ace_for_a_lower_trump()
    {
        // Seat 3 put out its single trump to seat 1, who holds the trump ace.
        var answer = Strongest.Decide(BotQuestion.GiveIn, View("Ac 10c 9s 9h Jd 9d", exchanges: [new ExchangeSeen(3, true, null, null, false)]), CancellationToken.None);
        Assert.NotEqual(SeatViewTests.Cs("Ac")[0], answer.Card);
    }

    [Theory]
    [InlineData(300, 0)]
    [InlineData(3_000, 0)]
    [InlineData(3_000, 32)]   // the whole round solved exactly: the solver stops where the budget does
    public void A_card_costs_no_more_work_than_its_budget(long budget, int exactCards)
    {
        var mind = new SearchMind(new SearchLevel(Samples: 1000, budget, exactCards, Inference: true, OtherSamples: 10));
        var view = View("Ad 10d Kd 8s As 10h 9h 7c", variant: 2);
        var (card, work, samples) = mind.ChooseCard(view, CancellationToken.None);
        Assert.Contains(Card.FromIndex(card), view.Hand);
        // A deal is sampled (24 cards placed) and played out for every card (eight, 32 cards each) before the
        // budget is looked at again.
        Assert.InRange(work, 1, budget + 24 + 8 * 32);
        Assert.InRange(samples, 1, 1000);
    }

    [Fact]
    public void A_card_asked_for_with_the_table_gone_on_is_a_plain_one_at_once()
    {
        var mind = BotLevels.Mind(BotLevels.Highest) as SearchMind;
        var view = View("Ad 10d Kd 8s As 10h 9h 7c", variant: 2);
        var (card, work, _) = mind!.ChooseCard(view, new CancellationToken(canceled: true));
        Assert.Equal(0, work);
        Assert.Equal(SimpleMind.Instance.Decide(BotQuestion.Card, view, default).Card, Card.FromIndex(card));
    }
}

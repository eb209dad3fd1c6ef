/*
 * Seats one person and three bots at a new table, fixes the cards to be dealt, and checks what
 * happens when a lone trump is exchanged, a hand without queens is redealt, a stake is raised or a
 * move times out. Each test starts from Dealt, which sends the table and seating requests in order
 * and lets Answer carry the round through shuffle and cut. After that the tests compare two views
 * of the same game: the events the person has received, gathered in p.Got, and the state of the
 * Table itself. Cs turns short card names into cards for both dealing and checking.
 */
using System.Globalization;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

/// <summary>Exchanges, declarations and raises, on given hands, through the world's own entry points.</summary>
public sealed class DeclarationTests : IDisposable
{
    /// <summary>
    /// With these delays at zero the bots join and move in the course of the person's own requests,
    /// so no test has to wait for them.
    /// </summary>
    private readonly WorldFixture _f = new(seed: 5, new TableSettings
    {
        BotJoinDelay = TimeSpan.Zero,
        BotMoveDelay = TimeSpan.Zero,
        RoundPause = TimeSpan.Zero,
    });

    public void Dispose() => _f.Dispose();

    // Seat 1: one low trump (9c) and no queens; seat 2: one high trump; seats 3, 4: two trumps each.
    private static readonly string[] Hands = ["9c 10s Js Ks 9h 10h", "Ac Qs As Jh Kh 9d", "10c Jc 9s Qh Ah 10d", "Qc Kc Qd Kd Ad Jd"];

    /// <summary>
    /// The last letter gives the suit by its place in "cshd", the rest the rank by its place in the
    /// list: "9c" is suit 0, rank 2 and "10s" is suit 1, rank 3. A misspelt name is looked up as
    /// -1, not rejected by the lookup.
    /// </summary>
    private static List<Card> Cs(string text) => text.Split(' ').Select(t =>
        new Card("cshd".IndexOf(t[^1], StringComparison.Ordinal), Array.IndexOf(["7", "8", "9", "10", "J", "Q", "K", "A"], t[..^1]))).ToList();

    /// <summary>A person at seat <paramref name="spot"/> of a new table with three bots, the given hands dealt.</summary>
    private (WorldPerson Person, Table Table) Dealt(int spot, string[] hands)
    {
        var p = WorldPerson.Enter(_f.World, "dev-" + spot);
        var game = p.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""))
            .Single(e => e.Name == "gameCreatedP").Data.game!.Value;
        // The requests below name no table themselves, so the number is put on the person before
        // enterGame.
        p.Game = game.ToString(CultureInfo.InvariantCulture);
        p.Do("enterGame", ("password", ""));
        p.Do("seizeSpot", ("spot", spot.ToString(CultureInfo.InvariantCulture)));
        var table = _f.World.FindTable(game)!;
        // Set before confirmSpot, the request that leads to the deal. The order is by seat:
        // hands[0] goes to seat 1.
        table.NextHands = hands.Select(Cs).ToArray();
        Answer(p, p.Do("confirmSpot"));
        return (p, table);
    }

    /// <summary>Answers shuffle and cut prompts until the cards are dealt.</summary>
    private static void Answer(WorldPerson p, List<WireEvent> answer)
    {
        // Five requests at most, so a round that never deals cannot hang the test; the method then
        // returns quietly and the caller's assertions miss their events.
        for (var i = 0; i < 5 && !answer.Any(e => e.Name == "cardsGivenG"); i++)
        {
            if (answer.Any(e => e.Name == "shuffleCardsAbilityP")) answer = p.Do("giveShift", ("shuffle", "1"));
            else if (answer.Any(e => e.Name == "shiftDeckAbilityP")) answer = p.Do("shiftDeck", ("shift", "1"));
            else answer = p.Do("updateStatus");
        }
    }

    /// <summary>
    /// Seats count from 1 in requests and events but from 0 in t.Seats, hence the minus one.
    /// </summary>
    private static bool Holds(Table t, int seat, string card) => t.Seats[seat - 1].Hand.Any(h => h.Face == Cs(card)[0]);

    /// <summary>
    /// The person at seat 1 has the bot at seat 3 as partner. The refused card leaves the exchange
    /// open, so the valid request after it still counts.
    /// </summary>
    [Fact]
    public void A_single_trump_put_out_changes_hands_with_the_partners_card()
    {
        var (p, t) = Dealt(1, Hands);
        Assert.Contains(p.Got, e => e.Name == "noLadiesGivenP");
        var offer = p.Got.Single(e => e.Name == "singleTrumpGivenP").Data;
        Assert.Equal((Cs("9c")[0].Deck, 1), (offer.deck, offer.number));
        Assert.Equal(Phase.Exchange, t.Phase);
        Assert.Equal("Этой картой ходить нельзя.", p.Do("exchangeOut", ("card", "1"), ("out", "1")).Single().Data.error);

        var answer = p.Do("exchangeOut", ("card", offer.card!.Value.ToString(CultureInfo.InvariantCulture)), ("out", "1"));
        Assert.Equal(1, answer.First(e => e.Name == "exchangeOutG").Data.spot);
        Assert.Equal(1, answer.First(e => e.Name == "exchangeInG").Data.exchangeSpot);
        // The bot partner gave its cheapest card, 9s, which takes the trump's hand place.
        var got = answer.First(e => e.Name == "cardGivenP").Data;
        Assert.Equal((1, Cs("9s")[0].Deck), (got.number, got.deck));
        Assert.True(Holds(t, 1, "9s") && !Holds(t, 1, "9c"));
        Assert.True(Holds(t, 3, "9c") && !Holds(t, 3, "9s"));
        Assert.Equal(Phase.Play, t.Phase);
        // Bots may have played already, so cards held and cards seen moving are added up: four
        // hands of six make 24, and a card lost or doubled in the exchange would break the sum.
        Assert.Equal(24, t.Seats.Sum(s => s.Hand.Count) + p.Got.Count(e => e.Name == "cardMovedG"));
    }

    /// <summary>
    /// Here the person is the partner: the bot at seat 1 has put out its 9c, and he is offered all
    /// six cards of his own hand to give for it.
    /// </summary>
    [Theory]
    [InlineData(1)] // take the first offered card
    [InlineData(0)] // decline: the trump goes back
    public void A_person_answers_the_partners_put_out_trump(int exchange)
    {
        var (p, t) = Dealt(3, Hands);
        var offer = p.Got.Single(e => e.Name == "exchangeOutP").Data;
        Assert.Equal(6, offer.cards!.Length);
        Assert.Contains(p.Got, e => e.Name == "exchangeOutG" && e.Data.spot == 1);
        var given = offer.cards[0];
        var answer = p.Do("exchangeIn", ("exchange", exchange.ToString(CultureInfo.InvariantCulture)), ("card", given.Card.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(1, answer.First(e => e.Name == "exchangeInG").Data.exchangeSpot);
        if (exchange == 1)
        {
            var back = answer.Single(e => e.Name == "cardGivenP").Data;
            // The trump takes the place the given card left, so the number stays the same while
            // the deck value becomes that of the 9c.
            Assert.Equal((given.Number, Cs("9c")[0].Deck), (back.number, back.deck));
            Assert.True(Holds(t, 3, "9c") && Holds(t, 1, Card.FromDeck(given.Deck).ToString()));
        }
        else
        {
            Assert.DoesNotContain(answer, e => e.Name == "cardGivenP");
            Assert.True(Holds(t, 1, "9c") && !Holds(t, 3, "9c"));
        }
        Assert.Equal(24, t.Seats.Sum(s => s.Hand.Count) + p.Got.Count(e => e.Name == "cardMovedG"));
    }

    [Fact]
    public void No_queens_redeals_with_the_same_dealer_and_queens_refuse()
    {
        var (p, t) = Dealt(1, Hands);
        var dealer = t.Dealer;
        p.Do("exchangeOut", ("card", p.Got.Single(e => e.Name == "singleTrumpGivenP").Data.card!.Value.ToString(CultureInfo.InvariantCulture)), ("out", "0"));
        // The first two hands swap, so seat 1 now gets the Qs and its next noLadies must be
        // refused. They are set first because noLadies itself starts the new round.
        t.NextHands = [Cs(Hands[1]), Cs(Hands[0]), Cs(Hands[2]), Cs(Hands[3])];
        var answer = p.Do("noLadies");
        Assert.Equal(1, answer[0].Data.spot);
        Assert.Equal("noLadiesG", answer[0].Name);
        Assert.Equal(dealer, answer.Single(e => e.Name == "roundStartedG").Data.spot);
        Answer(p, answer);
        // Got still holds the first deal, so the search begins at the declaration.
        Assert.Contains(p.Got.SkipWhile(e => e.Name != "noLadiesG"), e => e.Name == "hasLadiesGivenP");
        Assert.Equal("У Вас есть дамы.", p.Do("noLadies").Single().Data.error);
    }

    /// <summary>
    /// The refused raises come first to show that they do not use up the one allowed: 50 is still
    /// accepted, making 100 + 50 = 150, and the second 50 changes nothing.
    /// </summary>
    [Fact]
    public void A_raise_adds_to_the_stake_once_per_player_and_only_before_the_first_trick()
    {
        var (p, t) = Dealt(1, Hands);
        var offer = p.Got.Single(e => e.Name == "raiseStakeAbilityS").Data;
        Assert.Equal(1100 - 100 - 10, offer.rating);
        // The second character is the letter O, not a zero, so the text is not a number.
        Assert.Equal("Неверное число.", p.Do("raiseStake", ("glass", "5O")).Single().Data.error);
        Assert.Equal("У Вас не хватает фишек.", p.Do("raiseStake", ("glass", "5000")).Single().Data.error);
        Assert.Equal(150, p.Do("raiseStake", ("glass", "50")).Single(e => e.Name == "stakeRaisedP").Data.stake);
        Assert.Equal("Сейчас это сделать нельзя.", p.Do("raiseStake", ("glass", "50")).Single().Data.error);
        Assert.Equal(150, t.GameStake);
    }

    /// <summary>
    /// The move limit is caught between two points: after 29 seconds the hand is untouched, after
    /// 31 the server has played for seat 1.
    /// </summary>
    [Fact]
    public void On_a_move_time_out_the_server_plays_the_lowest_legal_card()
    {
        var (p, t) = Dealt(1, Hands);
        p.Do("exchangeOut", ("card", p.Got.Single(e => e.Name == "singleTrumpGivenP").Data.card!.Value.ToString(CultureInfo.InvariantCulture)), ("out", "0"));
        var timedOut = 0;
        while (t.Phase == Phase.Play && timedOut < 3)
        {
            Assert.Equal(1, t.ToMove); // bots answer at once, so the game waits only for the person
            var hand = t.Seats[0].Hand.Select(h => h.Face).ToList();
            // The cards on the table are those moved since the last scored trick or the deal; the
            // list is empty when the person leads. This and the expected card are worked out
            // before the clock moves, as the time-out changes both hand and trick.
            var trick = p.Got.Skip(p.Got.FindLastIndex(e => e.Name is "trickScoredG" or "cardsGivenG") + 1)
                .Where(e => e.Name == "cardMovedG").Select(e => Card.FromDeck(e.Data.deck!.Value)).ToList();
            var expected = Play.Lowest(Play.LegalCards(hand, trick), Card.Clubs);
            _f.Time.Advance(TimeSpan.FromSeconds(29));
            _f.World.Tick();
            Assert.Equal(hand.Count, t.Seats[0].Hand.Count);
            _f.Time.Advance(TimeSpan.FromSeconds(2));
            _f.World.Tick();
            // The card was played by Tick, not in answer to a request, so a poll is needed to
            // bring its events into Got.
            p.Do("updateStatus");
            var played = p.Got.Last(e => e.Name == "cardMovedG" && e.Data.spot == 1).Data;
            Assert.Equal(expected.Deck, played.deck);
            Assert.Equal(0, p.Got.Last(e => e.Name == "moveTimedG" && e.Data.spot == 1).Data.time);
            timedOut++;
        }
        // The loop also ends if play stops early; the count proves that three time-outs really
        // happened.
        Assert.Equal(3, timedOut);
    }
}

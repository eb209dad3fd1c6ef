using System.Globalization;
using Fourhand.Server.Game;

namespace Fourhand.Server.Tests;

/// <summary>A card that arrives after its move timed out.</summary>
public sealed class MoveRaceTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A person at seat 1 with three bots, up to the first answer that offers him a move.</summary>
    internal static async Task<(WireClient Client, int Game, Dictionary<int, int> Hand, List<int> Allowed)> ToFirstMove(ServerFixture f, string device)
    {
        var c = f.Client();
        await c.First(device, "Оля");
        var game = (await c.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", "")))
            .Single(e => e.Name == "gameCreatedP").Int("game");
        await c.Do("enterGame", ("password", ""));
        await c.Do("seizeSpot", ("spot", "1"));
        f.Advance(TimeSpan.FromSeconds(3));
        await c.Poll();
        var answer = await c.Do("confirmSpot");
        var hand = new Dictionary<int, int>();
        var allowed = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            (string, string)[]? next = null;
            foreach (var e in answer)
            {
                switch (e.Name)
                {
                    case "cardGivenP": hand[e.Int("number")] = e.Int("card"); break;
                    case "putCardAbilityP": allowed.Add(e.Int("number")); break;
                    case "shuffleCardsAbilityP": next = [("shuffle", "1"), ("action", "giveShift")]; break;
                    case "shiftDeckAbilityP": next = [("shift", "0"), ("action", "shiftDeck")]; break;
                    case "singleTrumpGivenP": next = [("card", N(e.Int("card"))), ("out", "0"), ("action", "exchangeOut")]; break;
                    case "exchangeOutP": next = [("exchange", "0"), ("card", "0"), ("action", "exchangeIn")]; break;
                }
            }
            if (allowed.Count > 0) return (c, game, hand, allowed);
            answer = next is null ? await c.Poll() : await c.Act(next);
        }
        throw new InvalidOperationException("no move offered");
    }

    [Fact]
    public async Task A_card_sent_after_its_move_timed_out_is_not_played_on_the_next_move()
    {
        var (c, game, hand, allowed) = await ToFirstMove(_f, "dev-race");
        var table = _f.Server.World().FindTable(game)!;
        var mine = table.Seats[0];

        // The player waits too long: the server plays for him, the bots play at once, and his next move
        // is offered in an answer he has not had yet when his late card arrives.
        _f.Advance(TimeSpan.FromSeconds(31));
        int left;
        lock (_f.Server.World().Gate)
        {
            Assert.Equal((Phase.Play, 1), (table.Phase, table.ToMove));
            left = mine.Hand.Count;
        }
        Assert.Equal(5, left);
        var stillHeld = allowed.Select(p => hand[p]).Where(id => mine.Hand.Any(h => h.Id == id)).DefaultIfEmpty(mine.Hand[0].Id).First();
        var late = await c.Do("putCard", ("card", N(stillHeld)));
        Assert.Contains(late, e => e.Name == "applicationMistakenP" && e.Text("error") == "Сейчас не Ваш ход.");
        Assert.DoesNotContain(late, e => e.Name == "cardMovedG" && e.Int("card") == stillHeld);
        lock (_f.Server.World().Gate) Assert.Equal((5, 1), (mine.Hand.Count, table.ToMove));

        // That answer carried the new move: a card for it is taken.
        var place = late.First(e => e.Name == "putCardAbilityP").Int("number");
        var card = mine.Hand.Single(h => h.Place == place).Id;
        var played = await c.Do("putCard", ("card", N(card)));
        Assert.Contains(played, e => e.Name == "cardMovedG" && e.Int("spot") == 1 && e.Int("card") == card);
    }
}

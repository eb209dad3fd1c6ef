using System.Globalization;

namespace Fourhand.Server.Tests.Restarts;

/// <summary>
/// A person over the wire who answers whatever the table asks: confirms, shuffles, cuts, exchanges, and puts
/// the first allowed card. What it knows of its hand comes only from the answers, so a snapshot must rebuild it.
/// </summary>
public sealed class WirePerson(WireClient client)
{
    private readonly Dictionary<int, int> _hand = new(); // hand place -> card id
    private readonly List<int> _allowed = new();
    private int _spot;
    private int _turn;

    public WireClient Client => client;
    public IReadOnlyDictionary<int, int> Hand => _hand;
    private bool MyTurn => _allowed.Count > 0 && _turn == _spot;

    /// <summary>The last answer read asked this person for a card, and <see cref="Read"/> chose one.</summary>
    public bool ChosePlay { get; private set; }
    public bool GameOver => client.Seen.Any(e => e.Name == "gameCompletedG");

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads an answer; returns the action it calls for, or null for a poll.</summary>
    public (string, string)[]? Read(IEnumerable<Ev> answer)
    {
        (string, string)[]? next = null;
        ChosePlay = false;
        foreach (var e in answer)
        {
            switch (e.Name)
            {
                case "gameEnteredP": _hand.Clear(); _allowed.Clear(); next = null; break;
                case "spotSeizedP": _spot = e.Int("spot"); break;
                case "cardsGivenG": _hand.Clear(); break;
                case "cardGivenP": _hand[e.Int("number")] = e.Int("card"); break;
                case "moveDefinedG": _turn = e.Int("spot"); break;
                case "moveDefinedP": _allowed.Clear(); break;
                case "putCardAbilityP": _allowed.Add(e.Int("number")); break;
                case "cardMovedG" when e.Int("spot") == _spot:
                    _hand.Remove(_hand.FirstOrDefault(h => h.Value == e.Int("card")).Key);
                    _allowed.Clear();
                    break;
                case "confirmSpotAbilityP": next = [("action", "confirmSpot")]; break;
                case "shuffleCardsAbilityP": next = [("shuffle", "1"), ("action", "giveShift")]; break;
                case "shiftDeckAbilityP": next = [("shift", "1"), ("action", "shiftDeck")]; break;
                case "singleTrumpGivenP": next = [("card", N(e.Int("card"))), ("out", "1"), ("action", "exchangeOut")]; break;
                case "exchangeOutP":
                    var give = e.Data.GetProperty("cards")[0];
                    next = [("exchange", "1"), ("card", N(give.GetProperty("card").GetInt32())), ("action", "exchangeIn")];
                    break;
            }
        }
        if (next is null && MyTurn && _hand.TryGetValue(_allowed[0], out var card))
        {
            next = [("card", N(card)), ("action", "putCard")];
            _allowed.Clear();
            ChosePlay = true;
        }
        return next;
    }

    /// <summary>Sends what the last answer called for (or polls) and reads the answer.</summary>
    public async Task<List<Ev>> Step((string, string)[]? next)
    {
        var answer = next is null ? await client.Poll() : await client.Act(next);
        return answer;
    }
}

using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// The first level: takes a trick with the cheapest card that takes it unless the partner holds it, else throws
/// the lowest card; puts out a single trump below 10 and gives its cheapest card for one; never declares or raises.
/// </summary>
public sealed class SimpleMind : IBotMind
{
    public static readonly SimpleMind Instance = new();

    public BotAnswer Decide(BotQuestion question, SeatView view, CancellationToken cancel)
    {
        switch (question)
        {
            case BotQuestion.Card:
                var trick = view.Played.Skip(view.Played.Length / 4 * 4).Select(p => p.Card).ToList();
                return BotAnswer.Play(Rules.Play.BotChoice(view.Hand, trick, view.Trump));
            case BotQuestion.PutOut:
                var single = view.Hand.Where(c => c.Suit == view.Trump).ToList();
                return BotAnswer.Answer(single.Count == 1 && single[0].Strength < 6);
            case BotQuestion.GiveIn:
                return BotAnswer.Play(Rules.Play.Lowest(view.Hand, view.Trump));
            default:
                return BotAnswer.Answer(false);
        }
    }
}

namespace Fourhand.Server.Bots;

/// <summary>
/// The bots' levels: 1 plays by plain habits; 2 samples the hidden hands knowing only how many cards each seat
/// holds, with a small search; 3 samples within everything the play has shown and solves the round's end exactly.
/// </summary>
public static class BotLevels
{
    public const int Lowest = 1, Highest = 3;

    /// <summary>The level a server plays at unless told otherwise: the strongest that keeps to the time a move may take.</summary>
    public const int Default = Highest;

    public static IBotMind Mind(int level, int seed = 0) => level switch
    {
        <= 1 => SimpleMind.Instance,
        2 => new SearchMind(new SearchLevel(Samples: 16, Budget: 20_000, ExactCards: 8, Inference: false, OtherSamples: 40), seed),
        _ => new SearchMind(new SearchLevel(Samples: 48, Budget: 60_000, ExactCards: 16, Inference: true, OtherSamples: 120), seed),
    };
}

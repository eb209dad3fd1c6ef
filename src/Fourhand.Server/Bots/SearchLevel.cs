namespace Fourhand.Server.Bots;

/// <summary>How hard a searching bot thinks.</summary>
/// <param name="Samples">deals sampled for a card at the most</param>
/// <param name="Budget">work for a card at the most: cards played out plus positions solved</param>
/// <param name="ExactCards">the rest of a round is solved exactly once this many cards or fewer are left</param>
/// <param name="Inference">whether the deals sampled respect what the play has shown (voids, exchanges, declarations)</param>
/// <param name="OtherSamples">deals sampled for an exchange, a declaration or a raise</param>
public sealed record SearchLevel(int Samples, long Budget, int ExactCards, bool Inference, int OtherSamples);

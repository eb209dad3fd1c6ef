using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

// What a feature's components offer the session and the other features, reached on the controller
// object (or on the element that carries them) by these names, so that no feature has to know
// another's classes.

/// <summary>Told when the server refused the player's last request, after its error dialog is shown.</summary>
public interface IRefusalListener
{
    void Refused();
}

/// <summary>A view the player glances at while a key is held; the back key closes it before it asks anything else.</summary>
public interface IGlance
{
    bool IsShown { get; }

    /// <summary>False when there is nothing to show yet.</summary>
    bool Show();

    void Hide();
}

/// <summary>A hand place's control: whether the server lets the player play that card now.</summary>
public interface IPlayable
{
    bool Playable { get; }
}

/// <summary>
/// A result the player must see (the round's, the game's): while something timed needs the player
/// it waits, its own time kept for later, beneath a question or out of the way of his hand, and
/// comes back when nothing timed does.
/// </summary>
public interface IHeldResult
{
    Element ResultPanel { get; }

    /// <summary>Waiting, not closed: it comes back.</summary>
    bool Held { get; }

    /// <summary>How many results it has been given: each is one to be seen.</summary>
    int Given { get; }

    /// <summary>Waits: beneath a question it stays in sight (its time stopped); for the hand it steps away.</summary>
    void Hold(bool away);

#pragma warning disable CA1716 // Resume is a keyword of another .NET language; nothing outside this C# solution implements it
    void Resume();
#pragma warning restore CA1716

    /// <summary>Seen, and its figures kept on the score sheet: it goes for good.</summary>
    void Close();
}

/// <summary>Told when a new hand is dealt, before its cards come.</summary>
public interface INewDeal
{
    void Dealt();
}

/// <summary>The game's result, which the next seat confirmation tells beside its question.</summary>
public interface IGameResult
{
    /// <summary>Up, or only put aside: either way not closed yet.</summary>
    bool Open { get; }

    string Summary { get; }

    void Close();
}

/// <summary>What a feature leaves on the table view and clears when the player leaves a table.</summary>
public interface ITableClear
{
    void ClearTable();
}

/// <summary>What a feature clears of the last round when a round starts.</summary>
public interface IRoundStart
{
    void RoundStarted();
}

/// <summary>Told when seat took the trick, before its pile shows one more.</summary>
public interface ITrickTaken
{
    void TrickTaken(int seat);
}

/// <summary>The stake the table was entered with, which a raised stake goes back to.</summary>
public interface ITableStake
{
    void SetTableStake(int stake);
}

/// <summary>The exit control of the table: whether leaving now gives a running game up.</summary>
public interface IGameExit
{
    void SetCanGive(bool cg);
}

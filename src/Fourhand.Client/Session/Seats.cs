using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>What a seat's countdown is deciding: the question that closes when it stops.</summary>
public enum Decision { None, Shuffle, Cut, Move }

/// <summary>A seat widget as the features around the table reach it: its bubble, its countdown and its chips.</summary>
public interface ISeat
{
    Element Element { get; }
    string PlayerName { get; }
    Decision Deciding { get; }

    void SetMessage(string m);
    void SetStepMessage(string m);
    void StepDone();
    void SetTimer(int time, Decision what);
    void StopTimer();
    void TimerSetted(int time);
    void GamePlayed();
}

/// <summary>The four seat widgets, seat n at index n - 1; a seat outside 1 to 4 fails the event.</summary>
public interface ISeats
{
    IReadOnlyList<ISeat> All { get; }
    ISeat Seat(int seat);
    void SetPlayerGlassInfo(int spot, int glass);
}

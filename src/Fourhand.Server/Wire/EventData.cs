namespace Fourhand.Server.Wire;

/// <summary>A player's public profile on the wire. The picture is kept as a path and written with the asking client's base address.</summary>
public sealed record PlayerInfo(string FirstName, string LastName, string PhotoPath, int IdData);

/// <summary>A card in a list (the cards offered for an exchange).</summary>
public sealed record CardInfo(int Card, int Number, int Deck);

/// <summary>The one payload record of every event. A member left null is not written.</summary>
public sealed class EventData
{
    public PlayerInfo? player;
    public string? sessionId;
    public string? playerId;
    public string? gameId;
    public int? glass;
    public int? played;
    public int? doubleTime;
    public int? players;
    public int? time;
    public int? game;
    public int[]? spots;
    public int? variant;
    public int? stake;
    public int? spot;
    public int? number;
    public int? total1;
    public int? total2;
    public int? card;
    public int? deck;
    public int? position;
    public int? mount;
    public int? score1;
    public int? score2;
    public PlayerInfo? player1;
    public PlayerInfo? player2;
    public PlayerInfo? player3;
    public PlayerInfo? player4;
    public CardInfo[]? cards;
    public int? exchangeSpot;
    public string? text;
    public int? day;
    public string? error;
    public string? reason;
    public int? bonus;
    public int? rating;
}

/// <summary>One queued event: its name and payload. Payloads are shared between recipients and never changed after queuing.</summary>
public sealed record WireEvent(string Name, EventData Data)
{
    public static WireEvent Of(string name, EventData? data = null) => new(name, data ?? new EventData());
}

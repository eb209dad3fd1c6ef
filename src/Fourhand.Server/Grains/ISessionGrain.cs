namespace Fourhand.Server.Grains;

/// <summary>
/// One client's session: who it is, where it is (the lobby or a table), what it has read of the lobby, and the
/// answers it gave last, so that a repeated request gets the first answer again.
/// </summary>
public interface ISessionGrain : IGrainWithStringKey
{
    /// <summary>A first request opened the session: straight back to <paramref name="seat"/>'s table, or the lobby.</summary>
    Task<Wire.AnswerBody> Open(PlayerCard player, int? seat, string baseUrl);

    /// <summary>One poll or action; the answer as the JSON the client reads.</summary>
    // Neither side changes the query or the answer once handed over, so a call in the same silo copies neither.
    [return: Immutable]
    ValueTask<byte[]> Action([Immutable] Dictionary<string, string> query, string rawQuery, string baseUrl);

    /// <summary>The session ends (replaced by a newer one, or quiet too long).</summary>
#pragma warning disable CA1716 // End is a keyword of another .NET language; nothing outside this C# solution implements it
    Task End();
#pragma warning restore CA1716

    /// <summary>Ends the session when it has been quiet too long; its own timer does so every second.</summary>
    Task Tick();
}

// Serializable for Orleans too: a session moving to another silo takes its state along (see SessionMove).
[GenerateSerializer]
public sealed class SessionState
{
    [Id(0)] public long Player { get; set; }
    [Id(1)] public string Token { get; set; } = "";
    [Id(2)] public int? Table { get; set; }

    /// <summary>The request (the hash of its whole query) that opened the latest table the session made, and that table.</summary>
    [Id(3)] public string? CreatedBy { get; set; }
    [Id(4)] public int CreatedTable { get; set; }
}

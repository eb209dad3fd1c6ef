namespace Fourhand.Server.Grains;

/// <summary>
/// What this silo's sessions, players and tables tell the lobby and need no answer to: sessions opened and
/// ended, players' chips for the top list, and the tables' news (a new table, its seats, its end). Awaited one
/// by one, a crowd of new players or tables would queue on the one lobby grain before their answers; here they
/// wait in one batch per silo, gathered while the one before it is on its way and a fifth of the lobby lag
/// after. With no lobby lag (tests) each is told at once and awaited.
/// </summary>
internal sealed class LobbyOutbox(IGrainFactory grains, ServerOptions options, ILogger<LobbyOutbox> log)
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromMilliseconds(200);

    private readonly Lock _gate = new();
    // Only the last word on each session and each player's last chips count: the lobby keeps nothing older.
    private readonly Dictionary<string, bool> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<long, PlayerCard> _ranked = new();
    // Every word of every table, in the order they were told: a table's seats are news only after the table.
    private readonly List<TableReport> _tables = new();
    private TaskCompletionSource _delivered = NewDelivery();
    private bool _sending;

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    public Task SessionOpened(string session) =>
        Tell(() => _sessions[session] = true, new LobbyNews([session], [], [], []));

    public Task SessionEnded(string session) =>
        Tell(() => _sessions[session] = false, new LobbyNews([], [session], [], []));

    public Task Ranked(PlayerCard player) =>
        Tell(() => _ranked[player.Id] = player, new LobbyNews([], [], [player], []));

    public Task Table(TableReport news) =>
        Tell(() => _tables.Add(news), new LobbyNews([], [], [], [news]));

    /// <summary>Done once all told so far has reached the lobby (or failed to): the top list read after it holds them.</summary>
    public Task Delivered()
    {
        lock (_gate) return _sending ? _delivered.Task : Task.CompletedTask;
    }

    private Task Tell(Action add, LobbyNews alone)
    {
        if (options.LobbyLag <= TimeSpan.Zero) return Lobby.Heard(alone);
        lock (_gate)
        {
            add();
            if (_sending) return Task.CompletedTask;
            _sending = true;
        }
        // Outside any grain's turn: the batch goes on while its senders answer their players.
        _ = Task.Run(Send);
        return Task.CompletedTask;
    }

    private async Task Send()
    {
        while (true)
        {
            LobbyNews news;
            TaskCompletionSource done;
            lock (_gate)
            {
                done = _delivered;
                _delivered = NewDelivery();
                if (_sessions.Count == 0 && _ranked.Count == 0 && _tables.Count == 0)
                {
                    _sending = false;
                    done.TrySetResult();
                    return;
                }
                news = new LobbyNews(
                    [.. _sessions.Where(s => s.Value).Select(s => s.Key)],
                    [.. _sessions.Where(s => !s.Value).Select(s => s.Key)],
                    [.. _ranked.Values],
                    [.. _tables]);
                _sessions.Clear();
                _ranked.Clear();
                _tables.Clear();
            }
            try
            {
                await Lobby.Heard(news).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The lobby is moving to another silo: the batch goes again, behind anything newer told meanwhile.
                log.LogWarning(e, "the lobby did not hear {Count} changes; telling them again",
                    news.Opened.Length + news.Ended.Length + news.Ranked.Length + news.Tables.Length);
                lock (_gate)
                {
                    foreach (var s in news.Opened) _sessions.TryAdd(s, true);
                    foreach (var s in news.Ended) _sessions.TryAdd(s, false);
                    foreach (var p in news.Ranked) _ranked.TryAdd(p.Id, p);
                    // A table's news keep their order; any the lobby did hear before the failure it passes over.
                    _tables.InsertRange(0, news.Tables);
                }
                await Task.Delay(RetryAfter).ConfigureAwait(false);
            }
            finally
            {
                // A top list waits for the lobby only as long as one try takes.
                done.TrySetResult();
            }
            // A moment before the next batch lets it gather more: sent as soon as the lobby answered, a crowd's
            // batches held a word or two each, a lobby turn for each, in the queue every new player's entry waits in.
            await Task.Delay(options.LobbyLag / 5).ConfigureAwait(false);
        }
    }

    private static TaskCompletionSource NewDelivery() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>Sessions opened and ended, players' chips and tables' news, as one silo told them since its last batch.</summary>
[GenerateSerializer, Immutable]
public sealed record LobbyNews(
    [property: Id(0)] string[] Opened,
    [property: Id(1)] string[] Ended,
    [property: Id(2)] PlayerCard[] Ranked,
    [property: Id(3)] TableReport[] Tables);

/// <summary>
/// A table's word to the lobby: what it is, its lobby events since its last word, its seats as they are now, or
/// its end. <paramref name="Told"/> counts its words over all its activations (it is stored with the table),
/// so that the lobby knows an older one from a newer.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record TableReport(
    [property: Id(0)] int Table,
    [property: Id(1)] long Told,
    [property: Id(2)] int Variant,
    [property: Id(3)] int Stake,
    [property: Id(4)] byte[][] Events,
    [property: Id(5)] bool[] Taken,
    [property: Id(6)] bool Closed);

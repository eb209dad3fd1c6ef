using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orleans.Runtime.Messaging;
using Orleans.Storage;

namespace Fourhand.Server.Hosting;

/// <summary>
/// Failures that say nothing about the request itself: a silo that died or is being declared dead, a call that
/// timed out, a store that is away for a moment. The same request can succeed a moment later, so the front asks
/// again for a short while and then tells the client to repeat it, rather than showing him an error.
/// </summary>
internal static class Retryable
{
    /// <summary>How long the front keeps asking before it answers 503; well inside the client's own time-out.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(4);

    /// <summary>What the 503 asks the client to wait, in seconds.</summary>
    public const string RetryAfter = "1";

    public static bool Is(Exception? e)
    {
        for (var depth = 0; e is not null && depth < 8; depth++, e = e.InnerException)
        {
            switch (e)
            {
                case AggregateException a when a.InnerExceptions.Any(Is):
                case OrleansMessageRejectionException: // a silo unavailable (its death not yet known), a message that found no home
                case ConnectionFailedException:
                case GatewayTooBusyException:
                case TimeoutException: // a call that got no answer in time; a Redis command too
                case InconsistentStateException: // a stale activation: the next call finds the right one
                // An activation given up on its way (its registration cancelled after a move that failed) never ran
                // the call; a request the client itself gave up on is kept out by the caller's own token.
                case OperationCanceledException:
                case StackExchange.Redis.RedisConnectionException:
                case SqliteException { SqliteErrorCode: 5 or 6 }: // busy, locked
                    return true;
                case WrappedException w when w.OriginalExceptionType is { } t
                                             && (t.StartsWith("StackExchange.Redis.Redis", StringComparison.Ordinal)
                                                 || t == typeof(SqliteException).FullName):
                    return true;
            }
        }
        return false;
    }

    /// <summary>Runs <paramref name="call"/>, again after a short pause while it fails retryably, until <see cref="Budget"/> is spent.</summary>
    // Every request passes here: the state is handed over rather than caught in a closure, and the method's
    // machinery is pooled rather than made anew for each request.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    public static async ValueTask<T> Run<TState, T>(Func<TState, ValueTask<T>> call, TState state, ILogger log, CancellationToken aborted)
    {
        var started = Stopwatch.GetTimestamp();
        var pause = TimeSpan.FromMilliseconds(50);
        while (true)
        {
            try
            {
                return await call(state).ConfigureAwait(false);
            }
            catch (Exception e) when (Is(e) && Stopwatch.GetElapsedTime(started) + pause < Budget && !aborted.IsCancellationRequested)
            {
                log.LogDebug(e, "retrying after a passing failure");
            }
            await Task.Delay(pause, aborted).ConfigureAwait(false);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromMilliseconds(500).Ticks));
        }
    }
}

using System.Globalization;
using Fourhand.Server.Grains;
using Fourhand.Server.Pictures;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Hosting;

/// <summary>The HTTP face: the first request, the action requests and the pictures.</summary>
public static class Endpoints
{
    private const string Json = "application/json; charset=utf-8";
    private static readonly byte[] DefaultPicture = Avatar.Default();
    // About 1.5 KB each: a few thousand recent players' pictures, made again when asked after that.
    internal static readonly PictureCache Pictures = new(2048);

    internal static void Map(WebApplication app, Front front, ILogger log, AnswerHold hold, Operations.ServerMeters meters)
    {
        app.MapGet("/index.mobile.php", async (HttpContext ctx) =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var q = Query(ctx);
            byte[] answer;
            try
            {
                answer = await Retryable.Run(() => front.First(q.GetValueOrDefault("p"), q.GetValueOrDefault("api_result"), BaseOf(ctx),
                    ctx.Connection.RemoteIpAddress?.ToString()), log, ctx.RequestAborted).ConfigureAwait(false);
            }
            catch (Exception e) when (Retryable.Is(e) || ctx.RequestAborted.IsCancellationRequested)
            {
                return Unavailable(ctx, log, e, "first request");
            }
            catch (Exception e)
            {
                log.LogError(e, "first request failed");
                answer = Failure(ctx);
            }
            meters.Request(null, System.Diagnostics.Stopwatch.GetElapsedTime(started));
            return Results.Bytes(answer, Json);
        });

        app.MapGet("/action.php", async (HttpContext ctx) =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var q = Query(ctx);
            byte[] answer;
            try
            {
                // The same call again is safe: a session answers a request it has answered with the first answer.
                answer = await Retryable.Run(() => front.Action(q, ctx.Request.QueryString.Value ?? "", BaseOf(ctx)), log, ctx.RequestAborted)
                    .ConfigureAwait(false);
            }
            catch (Exception e) when (Retryable.Is(e) || ctx.RequestAborted.IsCancellationRequested)
            {
                return Unavailable(ctx, log, e, Strict.CleanName(q.GetValueOrDefault("action"), 40));
            }
            catch (Exception e)
            {
                log.LogError(e, "action {Action} failed", Strict.CleanName(q.GetValueOrDefault("action"), 40));
                answer = Failure(ctx);
            }
            if (hold.BeforeAnswer is { } wait) await wait(q).ConfigureAwait(false);
            meters.Request(q.GetValueOrDefault("action") ?? "", System.Diagnostics.Stopwatch.GetElapsedTime(started));
            return Results.Bytes(answer, Json);
        });

        app.MapGet("/tavlorn50x50.png", () => Results.Bytes(DefaultPicture, "image/png"));

        app.MapGet("/photo/{name}", async (string name) =>
        {
            if (!name.EndsWith(".png", StringComparison.Ordinal)
                || !long.TryParse(name.AsSpan(0, name.Length - 4), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                return Results.NotFound();
            if (Pictures.Find(id) is not { } png)
            {
                if (!await front.PlayerExists(id).ConfigureAwait(false)) return Results.NotFound();
                png = Avatar.ForPlayer(id);
                Pictures.Keep(id, png);
            }
            return Results.Bytes(png, "image/png");
        });
    }

    /// <summary>The client repeats the request unchanged after its pause, and says meanwhile that it is retrying.</summary>
    private static IResult Unavailable(HttpContext ctx, ILogger log, Exception e, string what)
    {
        log.LogWarning("{What}: answered 503, to be repeated ({Failure})", what, e.GetType().Name + ": " + e.Message);
        ctx.Response.Headers.RetryAfter = Retryable.RetryAfter;
        return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
    }

    private static byte[] Failure(HttpContext ctx) =>
        EventWriter.Write([WireEvent.Of("applicationMistakenP", new EventData { error = Game.Refusals.ServerError })], BaseOf(ctx));

    /// <summary>The first value of each parameter, decoded as a form.</summary>
    private static Dictionary<string, string> Query(HttpContext ctx)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in ctx.Request.Query) d[k] = v.Count > 0 ? v[0] ?? "" : "";
        return d;
    }

    /// <summary>Picture addresses are written with the address this client used to reach us.</summary>
    private static string BaseOf(HttpContext ctx) => ctx.Request.Scheme + "://" + ctx.Request.Host.Value;
}

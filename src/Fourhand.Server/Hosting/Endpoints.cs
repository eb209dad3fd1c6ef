using System.Globalization;
using Fourhand.Server.Grains;
using Fourhand.Server.Pictures;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Hosting;

/// <summary>The HTTP face: the first request, the action requests and the pictures.</summary>
public static class Endpoints
{
    private const string Json = "application/json; charset=utf-8";
    /// <summary>
    /// Drawn once and sent to every caller from this same array, so its bytes must not be changed.
    /// </summary>
    private static readonly byte[] DefaultPicture = Avatar.Default();
    // About 1.5 KB each: a few thousand recent players' pictures, made again when asked after that.
    internal static readonly PictureCache Pictures = new(2048);

    internal static void Map(WebApplication app, Front front, ILogger log, AnswerHold hold, Operations.ServerMeters meters)
    {
        // Plain request delegates that write the answer's bytes themselves: a poll is the most frequent request
        // there is, and the framework's result objects and parameter binding cost more than the answer.
        app.MapGet("/index.mobile.php", ctx => First(ctx, front, log, meters));
        app.MapGet("/action.php", ctx => Action(ctx, front, log, hold, meters));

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

    private static async Task First(HttpContext ctx, Front front, ILogger log, Operations.ServerMeters meters)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var q = RequestQuery.Parse(ctx.Request);
        AnswerBody answer;
        try
        {
            answer = await Retryable.Run(static s => new ValueTask<AnswerBody>(s.front.First(s.q.GetValueOrDefault("p"), s.q.GetValueOrDefault("api_result"),
                BaseOf(s.ctx), s.ctx.Connection.RemoteIpAddress?.ToString())), (front, q, ctx), log, ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (Retryable.Is(e) || ctx.RequestAborted.IsCancellationRequested)
        {
            Unavailable(ctx, log, e, "first request");
            return;
        }
        catch (Exception e)
        {
            log.LogError(e, "first request failed");
            answer = AnswerBody.Of(Failure(ctx));
        }
        meters.Request(null, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        ctx.Response.ContentType = Json;
        ctx.Response.ContentLength = answer.Length;
        await answer.WriteTo(ctx.Response.BodyWriter, ctx.RequestAborted).ConfigureAwait(false);
    }

    private static async Task Action(HttpContext ctx, Front front, ILogger log, AnswerHold hold, Operations.ServerMeters meters)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var q = RequestQuery.Parse(ctx.Request);
        byte[] answer;
        try
        {
            // The same call again is safe: a session answers a request it has answered with the first answer.
            answer = await Retryable.Run(static s => s.front.Action(s.q, s.ctx.Request.QueryString.Value ?? "", BaseOf(s.ctx)), (front, q, ctx), log,
                ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (Retryable.Is(e) || ctx.RequestAborted.IsCancellationRequested)
        {
            Unavailable(ctx, log, e, Strict.CleanName(q.GetValueOrDefault("action"), 40));
            return;
        }
        catch (Exception e)
        {
            log.LogError(e, "action {Action} failed", Strict.CleanName(q.GetValueOrDefault("action"), 40));
            answer = Failure(ctx);
        }
        if (hold.BeforeAnswer is { } wait) await wait(q).ConfigureAwait(false);
        meters.Request(q.GetValueOrDefault("action") ?? "", System.Diagnostics.Stopwatch.GetElapsedTime(started));
        await Write(ctx, answer).ConfigureAwait(false);
    }

    private static Task Write(HttpContext ctx, byte[] answer)
    {
        ctx.Response.ContentType = Json;
        ctx.Response.ContentLength = answer.Length;
        return ctx.Response.Body.WriteAsync(answer).AsTask();
    }

    /// <summary>The client repeats the request unchanged after its pause, and says meanwhile that it is retrying.</summary>
    private static void Unavailable(HttpContext ctx, ILogger log, Exception e, string what)
    {
        log.LogWarning("{What}: answered 503, to be repeated ({Failure})", what, e.GetType().Name + ": " + e.Message);
        ctx.Response.Headers.RetryAfter = Retryable.RetryAfter;
        ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
    }

    private static byte[] Failure(HttpContext ctx) =>
        EventWriter.Write([WireEvent.Of("applicationMistakenP", new EventData { error = Game.Refusals.ServerError })], BaseOf(ctx));

    /// <summary>Picture addresses are written with the address this client used to reach us.</summary>
    private static string BaseOf(HttpContext ctx)
    {
        var (scheme, host) = (ctx.Request.Scheme, ctx.Request.Host.Value ?? "");
        // Nearly every request names the same host: the address is joined once, not at every poll.
        if (_lastBase is { } last && last.Host == host && last.Scheme == scheme) return last.Url;
        var url = scheme + "://" + host;
        _lastBase = new BaseAddress(scheme, host, url);
        return url;
    }

    private sealed record BaseAddress(string Scheme, string Host, string Url);

    private static BaseAddress? _lastBase;
}

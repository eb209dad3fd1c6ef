using System.Collections;
using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// The one session object: the first request, the endless poll loop with its action queue,
/// and the reporting of failures. Lives on the transport object for the whole scene.
/// </summary>
public sealed class Transport : Component
{
    public const double PollPause = 0.5;

    /// <summary>A request that has not answered by then counts as a network failure.</summary>
    public const double RequestTimeout = 15;

    /// <summary>The pause before the first repeat of a failed request, doubled for each further failure.</summary>
    public const double FirstRetryPause = 0.25;

    public const double MaxRetryPause = 4;

    /// <summary>Failed sends of the request in flight, 0 once it went through: the offline look may read it.</summary>
    public int retryFailures;

    /// <summary>The pause before the next repeat after retryFailures failures in a row.</summary>
    public double RetryPause =>
        retryFailures <= 0 ? 0 : Math.Min(MaxRetryPause, FirstRetryPause * Math.Pow(2, Math.Min(retryFailures - 1, 16)));

    public Element errorDialog = null!;
    public Element errorText = null!;
    public Element loginDialog = null!;
    public Element barText = null!;
    public Element gameController = null!;

    /// <summary>The handler of an event name, or null (and a log line) for a name not in the table; the handlers are the features', so the scene builder hands this over.</summary>
    public Func<string, ILog, IEventObject?> events = null!;

    public List<ActionParams> actions = [];

    // Null is "unset", which differs from an empty text: the poll loop waits only while sessionId is null.
    public string? sessionId;
    public string? playerId;
    public string? gameId;
    public string deviceId = "";
    public string playerName = "";
    public string baseURL = "";

    /// <summary>The fixed numeric uid of the first request's profile, a setting.</summary>
    public string uid = "1";

    /// <summary>When the server last answered, on the scene's clock, null before its first answer; read by the offline banner.</summary>
    public double? lastAnswerAt;

    /// <summary>Requests are failing and being repeated.</summary>
    public bool Offline => retryFailures > 0;

    public void SetActionParams(ActionParams aps) => actions.Add(aps);
    public void SetSessionId(string? sId) => sessionId = sId;
    public void SetPlayerId(string? pId) => playerId = pId;
    public void SetGameId(string? gId) => gameId = gId;
    public void SetPlayerName(string pn) => playerName = pn;

    private ILog Log => Scene.Log;
    private Ports Ports => Scene.Ports;

    public override void Start()
    {
        try
        {
            deviceId = Ports.Device.DeviceId;
            var stored = Ports.Settings.Get(PlayerName.SettingKey) ?? "";
            playerName = PlayerName.AsTyped(stored);
            Log.Write(deviceId + " " + playerName);
            if (playerName != stored)
                Log.Write("the stored playerName is read as the name field takes it: " +
                          stored.Length.ToString(CultureInfo.InvariantCulture) + " characters became " +
                          playerName.Length.ToString(CultureInfo.InvariantCulture));
            if (playerName.Length == 0)
            {
                loginDialog.Show();
                return;
            }
            StartMainRequest();
        }
        catch (Exception ex)
        {
            ErrorLog(Describe(ex));
        }
    }

    public void StartMainRequest() => StartRoutine(MainRequest());

    public void ErrorLog(string error)
    {
        // The line breaks of a trace stay in the dialog and the report; any other control character,
        // the network's, is written out.
        error = VisibleText.Of(error, keepLineBreaks: true);
        errorDialog.Show();
        errorText.Text = error;
        StartRoutine(ErrorRequest(error));
    }

    public void ErrorBar(string error) => barText.Text = StatusText(error);

    public void ClearErrorBar()
    {
        if (barText.Text is { Length: > 0 } t && t.StartsWith(StatusPrefix, StringComparison.Ordinal)) barText.Text = "";
    }

    private const string StatusPrefix = "Ошибка связи: ";

    /// <summary>The status bar speaks the player's language; the failure itself is as it was reported, on one line.</summary>
    public static string StatusText(string error) => StatusPrefix + VisibleText.Of(error);

    /// <summary>The message may quote the answer (an event's name, a value that did not read): its line breaks are written out too.</summary>
    public static string Describe(Exception ex) => VisibleText.Of(ex.Message) + " " + ex.StackTrace;

    public static string WrapToClass(string source, string topClass) => WireReader.WrapToClass(source, topClass);

    private IEventWatcher[]? watchers;

    /// <summary>Reads one answer and dispatches its events in order; a failure stops the rest.</summary>
    public void HandleEvents(string text) => Dispatch(WireReader.Read(text));

    private void Dispatch(ArrayWraper wrapper)
    {
        foreach (var e in wrapper.eventObjects) Dispatch(e);
    }

    private void Dispatch(EventObject e)
    {
        var handler = events(e.event1, Log)
            ?? throw new InvalidOperationException("no such event: " + e.event1);
        handler.DoEvent(e.data, gameController);
        watchers ??= EventWatchers.Of(gameController);
        foreach (var w in watchers) w.Seen(e.event1, e.data);
    }

    private const int SliceEvents = 256;
    private const double SliceSeconds = 0.04;

    /// <summary>The profile text of the first request, byte for byte as the server reads it.</summary>
    public string ProfileText() =>
        "{\"response\":[[{\"uid\":" + uid +
        ",\"first_name\":\"" + JsonStringContent(playerName) +
        "\",\"last_name\":\"\",\"photo_100\": \"" + baseURL +
        "/tavlorn50x50.png\",\"city\": {\"id\" : 1, \"title\" : \"Киров\"},\"country\": {\"id\" : 1, \"title\" : \"Россия\"}}],[-1]]}";

    /// <summary>Only the double quote, the backslash and control characters are escaped; Cyrillic stays.</summary>
    public static string JsonStringContent(string s) => JsonText.StringContent(s);

    public string MainRequestUrl() =>
        baseURL + "/index.mobile.php?p=" + deviceId + "&api_result=" + UrlEscape.Escape(ProfileText());

    private IEnumerator MainRequest()
    {
        yield return Send(MainRequestUrl(), 0);
        // Only a failure that the same request can never get past ends here, and it was reported:
        // the client waits for a reload, with no poll loop.
        if (answered is not { } request) yield break;
        yield return HandleAnswer(request);
        StartRoutine(ActionRequest());
    }

    /// <summary>The request that went through at the end of the latest Send, or null when it failed for good.</summary>
    private HttpRequest? answered;

    /// <summary>
    /// Sends the address, and while the failure may pass with time sends the very same text again
    /// after a pause that doubles with each failure in a row, so that many clients do not keep a
    /// restarting server down. Ends with <see cref="answered"/> set, or null once the failure is final
    /// (reported in the error dialog). The query, from <paramref name="queryAt"/> on, is logged masked.
    /// </summary>
    private IEnumerator Send(string url, int queryAt)
    {
        answered = null;
        while (true)
        {
            LogMask.WriteQuery(Log, url.AsSpan(queryAt));
            var request = Ports.Http.Get(url);
            if (collectAfterLong) CollectAfterLong();
            yield return Await(request);
            var failure = Failure(request);
            if (failure == null)
            {
                // Answered: the server is back even while a long answer is still being read.
                lastAnswerAt = Scene.Clock.Now;
                retryFailures = 0;
                // The connection's trouble is over with its first good answer: the bar says so at once.
                ClearErrorBar();
                answered = request;
                yield break;
            }
            Log.Write(failure);
            if (IsFinal(request))
            {
                // The same request can never succeed: said once, and dropped.
                retryFailures = 0;
                ErrorLog(failure);
                yield break;
            }
            ErrorBar(failure);
            retryFailures++;
            yield return new WaitSeconds(RetryPause);
        }
    }

    private static readonly WaitSeconds PollWait = new(PollPause);

    private const string ActionPath = "/action.php?";

    // The poll's pairs are the same four every time: kept, and only their values set anew.
    private readonly ActionParams poll = new ActionParams().Add("action", "updateStatus").Add("session", "").Add("player", "").Add("game", "");

    private string? prefixOf;
    private string prefix = "";

    /// <summary>The address every action request starts with, made again only when the base changes.</summary>
    private string ActionPrefix()
    {
        if (!ReferenceEquals(prefixOf, baseURL)) (prefixOf, prefix) = (baseURL, baseURL + ActionPath);
        return prefix;
    }

    private string PollUrl()
    {
        var pairs = poll.actionParams;
        pairs[1].value = sessionId;
        pairs[2].value = playerId;
        pairs[3].value = gameId;
        return poll.ToUrl(ActionPrefix(), Ports.Random);
    }

    private IEnumerator ActionRequest()
    {
        while (true)
        {
            while (sessionId == null) yield return PollWait;

            string url;
            if (actions.Count == 0) url = PollUrl();
            else
            {
                var aps = actions[0];
                aps.Add("session", sessionId).Add("player", playerId).Add("game", gameId);
                url = aps.ToUrl(ActionPrefix(), Ports.Random);
                actions.RemoveAt(0);
            }

            yield return Send(url, ActionPrefix().Length);
            if (answered is { } request)
            {
                var read = AnswerRead.Start(request, Log);
                yield return read;
                // Most polls bring nothing: no dispatch is started for them.
                if (!read.Empty) yield return Dispatch(read);
                read.Release();
                collectAfterLong |= read.OffFrame;
            }
            yield return PollWait;
        }
    }

    private bool collectAfterLong;

    /// <summary>
    /// A long answer leaves megabytes of records and bytes behind, which the runtime would keep until
    /// its next full collection: in a quiet lobby that may be hours away. Once the next request is out,
    /// nothing holds them any more, and they are given back then.
    /// </summary>
    private void CollectAfterLong()
    {
        collectAfterLong = false;
        // A background collection leaves most of it held (+37 MB after 120 answers of 8 MB, against +13).
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Logs the answer and reads it (off the frame when it is long), then dispatches its events; a failure goes the error path.</summary>
    private IEnumerator HandleAnswer(HttpRequest answer)
    {
        var read = AnswerRead.Start(answer, Log);
        yield return read;
        yield return Dispatch(read);
    }

    /// <summary>Dispatches the events of an answer read; a failure goes the error path.</summary>
    private IEnumerator Dispatch(AnswerRead read)
    {
        var failure = read.Failure;
        if (read.Events is { } events)
        {
            var list = events.eventObjects;
            var slice = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < list.Count && failure == null; i++)
            {
                try
                {
                    Dispatch(list[i]);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                // A long answer is dispatched over several frames, in order, so that the window
                // keeps drawing; no answer of a few hundred events is ever split.
                if ((i + 1) % SliceEvents == 0 && System.Diagnostics.Stopwatch.GetElapsedTime(slice).TotalSeconds > SliceSeconds && i + 1 < list.Count)
                {
                    yield return null;
                    slice = System.Diagnostics.Stopwatch.GetTimestamp();
                }
            }
        }
        if (failure == null) yield break;
        Log.Write(Describe(failure));
        ErrorLog(Describe(failure));
    }

    private IEnumerator ErrorRequest(string error)
    {
        var query = new ActionParams()
            .Add("action", "logError")
            .Add("error", error)
            .Add("session", sessionId)
            .Add("player", playerId)
            .Add("game", gameId)
            .ToParams(Ports.Random);
        Log.Write(LogMask.Query(query));
        var request = Ports.Http.Get(baseURL + "/action.php?" + query);
        yield return Await(request);
        if (Failure(request) is string failure) Log.Write(failure);
    }

    /// <summary>
    /// An HTTP answer that the same request can never get past: a client error other than 408 and
    /// 429, or an answer that arrived but cannot be taken (too large). A network failure, a time-out,
    /// a redirect and a server error may pass with time, so those are sent again.
    /// </summary>
    public static bool IsFinal(HttpRequest request) =>
        request.IsDone && request.Failed && !request.IsNetworkError &&
        request.Status is (>= 200 and < 300) or (>= 400 and < 500 and not 408 and not 429);

    /// <summary>Waits until the request is done or its time-out has passed.</summary>
    private PendingUntil Await(HttpRequest request) => new(request, Scene.Clock, Scene.Clock.Now + RequestTimeout);

    /// <summary>The error description of a failed or timed-out request, or null when it succeeded.</summary>
    private static string? Failure(HttpRequest request)
    {
        if (!request.IsDone)
            return "The request timed out after " + RequestTimeout.ToString(CultureInfo.InvariantCulture) + " s";
        return request.Failed ? request.Error : null;
    }
}

/*
 * Covers the client's start: which player name it takes, the exact text and address of the first
 * request, and what follows each outcome of that request. A stored name that is not empty sends
 * the request at once; otherwise the login dialog opens, and its ok button stores the name and
 * sends. TestScene.Fresh builds a scene over given settings, so a second Fresh over the same
 * settings plays the next launch. A failed first request is either final, which is reported and
 * not repeated, or passing, which is sent again with the same address. Polling starts only after
 * an answer has come.
 */
using System.Text.Json;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class FirstRequestTests
{
    private static TestScene WithName(string name) =>
        TestScene.Fresh(new MemorySettings { Values = { ["playerName"] = name } });

    /// <summary>
    /// Expects a name already escaped for JSON, since it is pasted in as it stands. The uneven
    /// spaces round the colons belong to the expected text, which is compared character by
    /// character.
    /// </summary>
    private static string ProfileOf(string name) =>
        "{\"response\":[[{\"uid\":1,\"first_name\":\"" + name + "\",\"last_name\":\"\",\"photo_100\": \"" + TestScene.BaseUrl +
        "/tavlorn50x50.png\",\"city\": {\"id\" : 1, \"title\" : \"Киров\"},\"country\": {\"id\" : 1, \"title\" : \"Россия\"}}],[-1]]}";

    [Theory]
    [InlineData("Оля", "Оля")]
    [InlineData("Ivan \"the\" \\Great\\", "Ivan \\\"the\\\" \\\\Great\\\\")]
    [InlineData("a\tb\u0001", "a\\tb\\u0001")]
    [InlineData("a\nb\rc\bd\fe\u001f", "a\\nb\\rc\\bd\\fe\\u001f")]
    [InlineData("", "")]
    public void The_profile_text_is_exact_and_valid_json(string name, string written)
    {
        // Set directly: a stored name never keeps its control characters.
        var s = WithName("x");
        s.Transport.SetPlayerName(name);
        Assert.Equal(ProfileOf(written), s.Transport.ProfileText());
        // Parsing the text back shows that the escapes give the name again, which the comparison
        // with a written string alone would not prove.
        using var doc = JsonDocument.Parse(s.Transport.ProfileText());
        Assert.Equal(name, doc.RootElement.GetProperty("response")[0][0].GetProperty("first_name").GetString());
    }

    [Fact]
    public void A_stored_name_is_read_as_the_name_field_would_take_it()
    {
        // Each stored name is one that reading must change: control characters are dropped and the
        // rest is cut to MaxLength chars. The emoji takes two chars, so with MaxLength - 1 letters
        // before it the name is one char too long.
        var cases = new (string Stored, string Read)[]
        {
            ("Оля\tПетрова\u0007", "ОляПетрова"),
            (new string('я', 10 * 1024 * 1024), new string('я', PlayerName.MaxLength)),
            // A character of two halves that does not fit whole is left out whole.
            (new string('x', PlayerName.MaxLength - 1) + "\U0001F600", new string('x', PlayerName.MaxLength - 1)),
            ("\r\n\u0001", ""),
        };
        foreach (var (stored, read) in cases)
        {
            var s = WithName(stored);
            Assert.Equal(read, s.Transport.playerName);
            Assert.Contains(s.Log.Lines, l => l.StartsWith("the stored playerName is read as the name field takes it", StringComparison.Ordinal));
            // When nothing is left of the name, the start goes as if none were stored: the dialog
            // shows and no request is sent.
            if (read.Length == 0)
            {
                Assert.Empty(s.Http.Sent);
                Assert.True(s.Shown("alerts/loginDialog"));
                continue;
            }
            Assert.Equal(TestScene.BaseUrl + "/index.mobile.php?p=dev-1&api_result=" + UrlEscape.Escape(ProfileOf(read)), Assert.Single(s.Http.Sent).Url);
        }
    }

    [Fact]
    public void With_a_stored_name_the_first_request_goes_out_at_start()
    {
        var s = WithName("Оля");
        var first = Assert.Single(s.Http.Sent);
        Assert.Equal(TestScene.BaseUrl + "/index.mobile.php?p=dev-1&api_result=" + UrlEscape.Escape(ProfileOf("Оля")), first.Url);
        Assert.False(s.Shown("alerts/loginDialog"));
        // The log opens with the device identifier and the name, and the address of the request is
        // logged as well.
        Assert.Equal("dev-1 Оля", s.Log.Lines[0]);
        Assert.Contains(first.Url, s.Log.Lines);
    }

    [Fact]
    public void The_uid_and_base_address_are_settings()
    {
        // The base address ends in a slash here, yet the request must have only one slash before
        // index.mobile.php.
        var s = TestScene.Fresh(new MemorySettings { Values = { ["playerName"] = "x", ["uid"] = "42", ["baseURL"] = "http://h:8/" } });
        Assert.StartsWith("{\"response\":[[{\"uid\":42,", s.Transport.ProfileText(), StringComparison.Ordinal);
        Assert.StartsWith("http://h:8/index.mobile.php?p=dev-1&api_result=", s.Http.Sent[0].Url, StringComparison.Ordinal);
        // The uid stands in the profile without quotes, so a setting that is not a plain number
        // could add properties of its own. This one would add "x":2; the profile must show uid 1
        // followed directly by first_name.
        var bad = TestScene.Fresh(new MemorySettings { Values = { ["playerName"] = "x", ["uid"] = "1,\"x\":2" } });
        Assert.StartsWith("{\"response\":[[{\"uid\":1,\"first_name\"", bad.Transport.ProfileText(), StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_name_the_dialog_shows_focused_and_nothing_is_sent()
    {
        var s = TestScene.Fresh();
        Assert.True(s.Shown("alerts/loginDialog"));
        // Five seconds pass to show that no request or poll runs behind the open dialog.
        s.Advance(5);
        Assert.Empty(s.Http.Sent);

        // The text is typed into the scene and not into a named field, so its arrival in
        // playerName proves that the field has the focus.
        s.Scene.TypeText("Дима");
        Assert.Equal("Дима", s.E("alerts/loginDialog/panel/playerName").Input!.Text);
        s.Tap("alerts/loginDialog/panel/ok");

        Assert.False(s.Shown("alerts/loginDialog"));
        Assert.Equal("Дима", s.Settings.Values["playerName"]);
        Assert.Equal("Дима", s.Transport.playerName);
        Assert.Contains(UrlEscape.Escape("\"first_name\":\"Дима\""), Assert.Single(s.Http.Sent).Url, StringComparison.Ordinal);

        // The next launch over the same settings finds the name, skips the dialog and sends at
        // once.
        var next = TestScene.Fresh(s.Settings);
        Assert.False(next.Shown("alerts/loginDialog"));
        Assert.Single(next.Http.Sent);
    }

    [Fact]
    public void An_empty_name_is_sent_as_typed_and_the_dialog_shows_again_next_time()
    {
        var s = TestScene.Fresh();
        s.Tap("alerts/loginDialog/panel/ok");
        Assert.Equal("", s.Settings.Values["playerName"]);
        // The closing quote and comma are part of the searched text, so a first_name with anything
        // in it would not match.
        Assert.Contains(UrlEscape.Escape("\"first_name\":\"\","), Assert.Single(s.Http.Sent).Url, StringComparison.Ordinal);

        // The empty name was stored, but at the next launch it counts as no name.
        var next = TestScene.Fresh(s.Settings);
        Assert.True(next.Shown("alerts/loginDialog"));
        Assert.Empty(next.Http.Sent);
    }

    /// <summary>
    /// Throws when the identifier is read, not when the port is made, so the scene can still be
    /// built and the failure falls in a start step.
    /// </summary>
    private sealed class BrokenDevice : Fourhand.Client.Engine.IDeviceIdPort
    {
        public string DeviceId => throw new InvalidOperationException("no device identifier");
    }

    [Fact]
    public void A_failing_start_step_is_reported_and_nothing_else_happens()
    {
        var http = new ScriptedHttp();
        // The ports are put together by hand here so that the failing device can be among them.
        var scene = Fourhand.Client.SceneBuilder.Build(new Fourhand.Client.Engine.Ports
        {
            Http = http, Images = new FakeImages(), Device = new BrokenDevice(), Log = new ListLog(), Random = new FixedRandom(),
            App = new FakeApp(), Clock = new Fourhand.Client.Engine.ManualClock(),
            Settings = new MemorySettings { Values = { ["playerName"] = "Оля", ["baseURL"] = TestScene.BaseUrl } },
        });
        scene.Frame();
        Assert.True(scene.Find("alerts/errorDialog").ShownInTree);
        Assert.StartsWith("no device identifier ", scene.Find("alerts/errorDialog/panel/errorText").Text, StringComparison.Ordinal);
        // The error report is the only request sent, so the first request did not go out although
        // a name is stored. Spaces in the error are written as plus signs.
        Assert.StartsWith("action=logError&error=no+device+identifier+", TestScene.Query(Assert.Single(http.Sent)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(400, "HTTP 400 Bad Request")]
    [InlineData(200, "the answer is larger than 8 MiB")]
    public void A_first_request_that_can_never_pass_reports_and_never_polls(int status, string error)
    {
        var s = WithName("Оля");
        // The status 200 case is an answer refused for its size: it fails like the 4xx ones,
        // because what decides is whether the failure is final, not the status alone.
        s.NextRequest().FailHttp(status, error);
        s.Scene.Frame();
        Assert.True(s.Shown("alerts/errorDialog"));
        Assert.Equal(error, s.Text("alerts/errorDialog/panel/errorText"));
        // Session, player and game are empty because no answer has yet given the client any.
        Assert.Equal("action=logError&error=" + UrlEscape.Escape(error) + "&session=&player=&game=", Assert.Single(s.ErrorReports).WithoutR());
        s.Advance(30);
        // Error reports go through the same port, so they are left out of the count; what remains
        // is the one first request.
        Assert.Single(s.Http.Sent, r => !ScriptedHttp.IsErrorReport(r));
        Assert.False(s.Shown("alerts/offlineBanner"));
    }

    [Fact]
    public void A_first_request_the_server_cannot_serve_yet_is_sent_again_unchanged_until_the_lobby_is_reached()
    {
        var s = WithName("Оля");
        var first = s.NextRequest();
        // Two gateway statuses and two lost connections, all of a kind that may pass, so each must
        // lead to a resend and not to the error dialog.
        var failures = new Action<HttpRequest>[]
        {
            r => r.FailHttp(503, "HTTP 503 Service Unavailable"),
            r => r.FailNetwork("connection refused"),
            r => r.FailNetwork("connection reset"),
            r => r.FailHttp(502, "HTTP 502 Bad Gateway"),
        };
        var sent = first;
        foreach (var fail in failures)
        {
            fail(sent);
            s.Scene.Frame();
            s.Scene.Frame();
            Assert.True(s.Shown("alerts/offlineBanner"));
            // No answer yet: there is no time since the last one to tell.
            Assert.Equal("", s.Text("alerts/offlineBanner/since"));
            // StatusText of an empty reason gives the fixed opening words, so the check does not
            // depend on which failure came last.
            Assert.StartsWith(Transport.StatusText(""), s.Text("alerts/barText"), StringComparison.Ordinal);
            sent = s.NextRequest();
            Assert.Equal(first.Url, sent.Url);
        }
        var sentAt = s.Http.Sent.Select(s.Http.SentAt).ToList();
        // The wait before a resend doubles from a quarter of a second: five requests leave four
        // gaps. Rounding takes off the noise of floating-point clock sums.
        Assert.Equal([0.25, 0.5, 1, 2], sentAt.Zip(sentAt.Skip(1), (a, b) => Math.Round(b - a, 6)));
        // A request that never answers is given up after its time-out and sent again too.
        s.Advance(Transport.RequestTimeout + 5);
        sent = s.Http.Sent.Last();
        Assert.Equal(first.Url, sent.Url);
        // Five requests went out before the silent one was given up, and one after it. The five
        // extra seconds above leave room for the wait before that resend.
        Assert.Equal(6, s.Http.Sent.Count);

        sent.Succeed(200, """[{"event1":"selectorEnteredP","data":{"sessionId":"s1","playerId":"p1","gameId":"","player":{"first_name":"Оля","last_name":"","photo_50":""},"glass":1000,"played":0,"players":1}}]""");
        s.Scene.Frame();
        s.Scene.Frame();
        Assert.True(s.Shown("selector"));
        Assert.False(s.Shown("alerts/offlineBanner"));
        Assert.False(s.Shown("alerts/errorDialog"));
        Assert.Equal("", s.Text("alerts/barText"));
        // Failures that may pass are shown in the banner and the bar only; none of them is
        // reported to the server.
        Assert.Empty(s.ErrorReports);
        s.Advance(0.5);
        // The poll carries the session and player from the answer just handled, and an empty game
        // because the player is in the lobby.
        Assert.Equal("action=updateStatus&session=s1&player=p1&game=", TestScene.Query(s.Http.Sent.Last()).WithoutR());
    }

    [Fact]
    public void A_first_answer_that_cannot_be_handled_is_reported_and_polling_starts()
    {
        var s = WithName("Оля");
        // The first event is handled before the unknown one fails, so the ids it brought are
        // already in the poll that follows.
        s.Answer("""[{"event1":"selectorEnteredP","data":{"sessionId":"s1","playerId":"p1","gameId":""}},{"event1":"nope","data":{}}]""");
        Assert.Single(s.ErrorReports);
        Assert.Equal("action=updateStatus&session=s1&player=p1&game=", TestScene.Query(s.NextRequest()).WithoutR());
    }
}

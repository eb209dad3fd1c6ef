using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

/// <summary>Control characters that came in an answer reach no terminal, log, status bar, dialog or report raw.</summary>
public sealed class NetworkTextTests
{
    /// <summary>Every C0 control character, the delete character and a few of C1 (CSI among them).</summary>
    public static TheoryData<int> Controls() => [.. Enumerable.Range(0, 32).Append(0x7f).Append(0x85).Append(0x9b).Append(0x9f)];

    public static string Escaped(int c) => "\\u" + c.ToString("x4", CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_character_is_written_out_in_the_status_bar_the_dialog_the_report_and_the_log(int control)
    {
        var raw = "A" + (char)control + "B";
        var shown = "A" + Escaped(control) + "B";
        var s = TestScene.Start();

        s.FailNetwork("HTTP 503 " + raw);
        Assert.Equal("Ошибка связи: HTTP 503 " + shown, s.Text("alerts/barText"));

        // An unknown event's name comes from the answer into the failure's message.
        s.Answer("[{\"event1\":\"" + Json(raw) + "\",\"data\":{}}]");
        var dialog = s.Text("alerts/errorDialog/panel/errorText")!;
        Assert.StartsWith("no such event: " + shown + " ", dialog, StringComparison.Ordinal);
        var report = Uri.UnescapeDataString(s.ErrorReports.Single().Replace('+', ' '));
        Assert.Contains("error=no such event: " + shown + " ", report, StringComparison.Ordinal);
        Assert.Contains(s.Log.Lines, l => l.StartsWith("no such event: " + shown + " ", StringComparison.Ordinal));

        // The server's own error text, shown as it is but for its control characters.
        s.Answer("[{\"event1\":\"applicationMistakenP\",\"data\":{\"error\":\"" + Json(raw) + "\"}}]");
        Assert.Equal(shown, s.Text("alerts/errorDialog/panel/errorText"));

        // Of the client's own text only the line breaks of a trace stay, in the dialog alone.
        foreach (var text in new[] { s.Text("alerts/barText")!, report })
            Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n');
    }

    [Fact]
    public void Text_without_control_characters_is_the_very_text()
    {
        const string plain = "Ошибка связи: HTTP 404 Not Found (127.0.0.1:80)";
        Assert.Same(plain, VisibleText.Of(plain));
        Assert.Equal("a\nb\\u000dc", VisibleText.Of("a\nb\rc", keepLineBreaks: true));
    }

    private static string Json(string s) => Client.Session.Transport.JsonStringContent(s);
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Table;

/// <summary>
/// A dialog of the Alerts layer (the error dialog: the server refusing a move, the connection
/// failing; the quit question) lies above everything but a question whose countdown runs: while one
/// is up the dialog waits. The error dialog's first line is told at once in a strip above the
/// question, clear of it and taking no keys, so the player reads what went wrong and still answers in
/// time. Once nothing is asked the dialog is back, to be read whole and answered.
/// </summary>
public sealed class HeldAlert
{
    public Element dialog = null!;
    public Element? text;

    /// <summary>The strip: above the questions' panels, never over one. None for a dialog that only waits.</summary>
    public Element? aside;

    /// <summary>What the strip starts with: the dialog's own title.</summary>
    public string title = "";

    public bool Held { get; private set; }

    public void Settle(bool asking)
    {
        if (asking && dialog.Shown)
        {
            dialog.Hide();
            Held = true;
        }
        if (!Held) return;
        if (asking)
        {
            if (aside == null) return;
            var line = Line(title, text?.Text ?? "", MaxChars(aside));
            if (aside.Text != line) aside.Text = line;
            aside.Show();
            return;
        }
        aside?.Hide();
        dialog.Show();
        Held = false;
    }

    /// <summary>The strip's one line: the title and the text's first line, cut with an ellipsis where it would run past the strip.</summary>
    public static string Line(string title, string text, int max)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        var first = (end < 0 ? text : text[..end]).Trim();
        var line = title.Length == 0 ? first : title + ": " + first;
        if (line.Length <= max) return line;
        var cut = max - 1;
        if (char.IsHighSurrogate(line[cut - 1])) cut--;
        return line[..cut].TrimEnd() + "…";
    }

    /// <summary>How many characters one line of the strip holds, by the same glyph estimate as a dialog fitted to its text.</summary>
    private static int MaxChars(Element strip) =>
        Math.Max(8, (int)((strip.Rect.W - 24) / (strip.TextStyle.Size * FitToText.GlyphShare)));
}

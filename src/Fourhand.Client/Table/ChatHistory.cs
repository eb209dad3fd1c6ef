using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>One chat message as the history keeps it.</summary>
public sealed record ChatEntry(string Sender, string Time, string Text);

/// <summary>
/// The table's chat as it went: the last <see cref="Limit"/> messages, each with its sender and
/// time, shown in the chat dialog newest at the bottom; a badge on the chat button counts what came
/// while the dialog was closed. Entering another table starts it afresh.
/// </summary>
public sealed class ChatHistory : Component, IEventWatcher, IFrameHandler
{
    public const int Limit = 100;

    /// <summary>Characters of one history line; a longer message goes on to the next lines.</summary>
    public const int LineChars = 52;

    /// <summary>The dialog's history lines, top to bottom; each holds a "meta" and a "text" label.</summary>
    public List<Element> lines = [];
    public Element messageDialog = null!;
    public Element badge = null!;

    private readonly List<ChatEntry> entries = [];
    private readonly List<(string meta, string text)> rows = [];
    private int scroll;

    public IReadOnlyList<ChatEntry> Entries => entries;
    public int Unread { get; private set; }

    /// <summary>Lines scrolled up from the newest.</summary>
    public int Scroll => scroll;

    public void Seen(string name, DataObject data)
    {
        switch (name)
        {
            case "messageSentG": Add(data.spot, data.text); break;
            case "gameEnteredP": Clear(); break;
        }
    }

    private void Add(int spot, string text)
    {
        var seats = Element.Get<SpotSeizedGController>();
        var sender = spot is >= 1 and <= 4 ? seats.Spot(spot).name.Text ?? "" : "";
        var time = Scene.Ports.LocalTime().ToString("HH:mm", CultureInfo.InvariantCulture);
        entries.Add(new ChatEntry(sender, time, text));
        if (entries.Count > Limit) entries.RemoveAt(0);
        if (!messageDialog.ShownInTree && spot != Element.Get<SeatPlaces>().ownSeat) SetUnread(Unread + 1);
        // Reading older lines, the reader keeps his place; at the bottom he sees the new one.
        var before = rows.Count;
        Layout();
        if (scroll > 0) scroll = Math.Min(scroll + rows.Count - before, MaxScroll);
        Show();
    }

    public void Clear()
    {
        entries.Clear();
        rows.Clear();
        scroll = 0;
        SetUnread(0);
        Show();
    }

    /// <summary>Up (positive) toward older lines or down toward newer ones, within the history.</summary>
    public bool ScrollBy(int delta)
    {
        var next = Math.Clamp(scroll + delta, 0, MaxScroll);
        if (next == scroll) return rows.Count > lines.Count;
        scroll = next;
        Show();
        return true;
    }

    private int MaxScroll => Math.Max(0, rows.Count - lines.Count);

    public void OnFrame()
    {
        if (Unread > 0 && messageDialog.ShownInTree) SetUnread(0);
    }

    private void SetUnread(int n)
    {
        Unread = n;
        badge.Text = n > 99 ? "99+" : n.ToString(CultureInfo.InvariantCulture);
        badge.SetShown(n > 0);
    }

    private void Layout()
    {
        rows.Clear();
        foreach (var e in entries)
        {
            var meta = e.Time + "  " + e.Sender;
            foreach (var part in Split(e.Text, LineChars))
            {
                rows.Add((meta, part));
                meta = "";
            }
        }
    }

    private void Show()
    {
        // Newest at the bottom, by the field: a short history sits low, with room above it.
        var first = Math.Max(0, rows.Count - lines.Count - scroll);
        var empty = Math.Max(0, lines.Count - rows.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var k = first + i - empty;
            var (meta, text) = k >= 0 && k < rows.Count ? rows[k] : ("", "");
            line.Child("meta").Text = meta;
            line.Child("text").Text = text;
        }
    }

    /// <summary>Cuts text into pieces of at most max characters, at a space where one is near.</summary>
    public static List<string> Split(string text, int max)
    {
        var parts = new List<string>();
        var rest = text.Trim();
        while (rest.Length > max)
        {
            var cut = rest.LastIndexOf(' ', max);
            if (cut < max / 2) cut = max;
            parts.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        parts.Add(rest);
        return parts;
    }
}

/// <summary>The arrow keys and the wheel scroll the chat history while the dialog is open.</summary>
public sealed class ChatScroll : Component, IKeyHandler
{
    public ChatHistory history = null!;

    public bool OnKey(Key key) => key switch
    {
        Key.Up => history.ScrollBy(1),
        Key.Down => history.ScrollBy(-1),
        _ => false,
    };
}

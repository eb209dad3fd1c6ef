/*
 * Checks the table's chat: the stored history, the ten visible lines of the message dialog, the
 * unread badge and the splitting of long text. The scene tests start from Seated, push
 * messageSentG events through Say, and compare the ChatHistory controller's state with what the
 * elements show. Lines are numbered from the top, so TableView.ChatLines is the bottom one, where
 * the newest text sits until the reader scrolls back. The last test calls ChatHistory.Split
 * directly, without a scene.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.History;

public class ChatHistoryTests
{
    private const string Dialog = "playGround/messageDialog";
    private const string Badge = "playGround/header/messageButton/unread";

    /// <summary>
    /// Names seats 1 and 2, then has the player take seat 1. Messages from spot 1 therefore count
    /// as the player's own, and those from spot 2 come from "Борис".
    /// </summary>
    private static TestScene Seated()
    {
        var s = Fourhand.Client.Tests.Cards.CardTable.Start();
        s.Say(Ev("spotSeizedG", """{"number":1,"player":{"first_name":"Оля"}}"""),
            Ev("spotSeizedG", """{"number":2,"player":{"first_name":"Борис"}}"""),
            Ev("spotSeizedP", """{"number":1}"""));
        return s;
    }

    /// <summary>
    /// The text goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Message(int spot, string text) =>
        Ev("messageSentG", "{\"spot\":" + spot.ToString(CultureInfo.InvariantCulture) + ",\"text\":\"" + text + "\"}");

    private static string Line(TestScene s, int n, string part) => s.Text(Dialog + "/panel/history/line" + n.ToString(CultureInfo.InvariantCulture) + "/" + part) ?? "";

    [Fact]
    public void Keeps_the_last_hundred_with_sender_and_time_newest_at_the_bottom()
    {
        var s = Seated();
        s.LocalTime = new DateTime(2026, 12, 25, 9, 5, 0, DateTimeKind.Local);
        // Odd numbers come from seat 1 and even ones from seat 2. With 105 sent and 100 kept, м1
        // to м5 drop out and м6, from "Борис", becomes the oldest entry.
        for (var i = 1; i <= 105; i++) s.Say(Message(i % 2 == 0 ? 2 : 1, "м" + i.ToString(CultureInfo.InvariantCulture)));

        var history = s.Controller<ChatHistory>();
        Assert.Equal(ChatHistory.Limit, history.Entries.Count);
        Assert.Equal(new ChatEntry("Борис", "09:05", "м6"), history.Entries[0]);
        Assert.Equal("м105", history.Entries[^1].Text);

        s.Tap("playGround/header/messageButton");
        Assert.Equal("м105", Line(s, TableView.ChatLines, "text"));
        Assert.Equal("09:05  Оля", Line(s, TableView.ChatLines, "meta"));
        // Ten lines ending at м105 begin at м96.
        Assert.Equal("м96", Line(s, 1, "text"));

        // The arrows scroll back to the oldest kept and no further, and down to the newest again.
        for (var i = 0; i < 200; i++) s.Key(Key.Up);
        Assert.Equal("м6", Line(s, 1, "text"));
        // A single step down must move the view at once, which shows that the surplus presses of
        // Up were not stored as extra scroll.
        s.Key(Key.Down);
        Assert.Equal("м7", Line(s, 1, "text"));
        for (var i = 0; i < 200; i++) s.Key(Key.Down);
        Assert.Equal("м105", Line(s, TableView.ChatLines, "text"));
    }

    [Fact]
    public void A_long_message_goes_on_over_lines_and_a_reader_scrolled_back_keeps_his_place()
    {
        var s = Seated();
        s.Say(Message(2, "первое"));
        s.Tap("playGround/header/messageButton");
        // A short history sits at the bottom, by the field.
        Assert.Equal("первое", Line(s, TableView.ChatLines, "text"));
        Assert.Equal("", Line(s, 1, "text"));
        // Thirteen messages overfill the ten lines, so that Up has somewhere to scroll.
        for (var i = 0; i < 12; i++) s.Say(Message(2, "ещё " + i.ToString(CultureInfo.InvariantCulture)));
        s.Key(Key.Up);
        var top = Line(s, 1, "text");
        // Twenty words of five letters with their spaces make 119 characters, which take three
        // lines. Scroll grows by those three, from 1 to 4, so the top line stays put.
        s.Say(Message(2, string.Join(' ', Enumerable.Repeat("слово", 20))));
        Assert.Equal(top, Line(s, 1, "text"));
        // One line back, and the three of the new message came below it.
        Assert.Equal(4, s.Controller<ChatHistory>().Scroll);
        for (var i = 0; i < 4; i++) s.Key(Key.Down);
        // Back at the bottom, the message fills the last three lines. Sender and time stand on its
        // first line, so the meta of the next one is empty.
        Assert.StartsWith("слово", Line(s, TableView.ChatLines - 2, "text"), StringComparison.Ordinal);
        Assert.Equal("", Line(s, TableView.ChatLines - 1, "meta"));
        Assert.True(ChatHistory.Split(string.Join(' ', Enumerable.Repeat("слово", 20)), ChatHistory.LineChars).All(p => p.Length <= ChatHistory.LineChars));
    }

    [Fact]
    public void Unread_counts_others_messages_while_closed_and_goes_when_opened()
    {
        var s = Seated();
        // Two from seat 2 count, while the third is the player's own and does not.
        s.Say(Message(2, "раз"), Message(2, "два"), Message(1, "моё"));
        Assert.Equal("2", s.Text(Badge));
        Assert.True(s.Shown(Badge));

        s.Key(Key.Chat);
        Assert.True(s.Shown(Dialog));
        Assert.False(s.Shown(Badge));
        s.Say(Message(2, "при открытом"));
        Assert.False(s.Shown(Badge));
        s.Key(Key.Back);
        // Opening the dialog reset the count and the message read while it was open added nothing,
        // so this one starts again at 1.
        s.Say(Message(2, "снова"));
        Assert.Equal("1", s.Text(Badge));
        // 1 + 98 gives 99, the highest count shown as a plain number; one more turns the badge
        // into "99+". Seats 3 and 4 count although nobody was seated there.
        s.Say([.. Enumerable.Range(0, 98).Select(i => Message(3, "ещё"))]);
        Assert.Equal("99", s.Text(Badge));
        s.Say(Message(4, "сотое"));
        Assert.Equal("99+", s.Text(Badge));
    }

    [Fact]
    public void Entering_another_table_clears_the_history_and_the_badge()
    {
        var s = Seated();
        s.Say(Message(2, "раз"));
        // The same session enters table 12 in place of its current table, without a reload of the
        // scene.
        s.Say(Ev("gameEnteredP", """{"sessionId":"s1","playerId":"p1","game":12,"player":{"first_name":"Оля"},"stake":50,"variant":2}"""));
        Assert.Empty(s.Controller<ChatHistory>().Entries);
        Assert.False(s.Shown(Badge));
        // Nothing of the old table's talk is left on the lines either.
        for (var n = 1; n <= TableView.ChatLines; n++) Assert.Equal(("", ""), (Line(s, n, "meta"), Line(s, n, "text")));
        // The dialog stays closed throughout this test, so the lines are kept up to date even
        // while hidden.
        s.Say(Message(2, "новый стол"));
        Assert.Equal("новый стол", Line(s, TableView.ChatLines, "text"));
        Assert.Equal("", Line(s, TableView.ChatLines - 1, "text"));
    }

    /// <summary>
    /// With a limit of 10, a space at index 2 is too early and the cut falls at 10 characters,
    /// while one at index 5 is just late enough to cut there. The space at such a cut is dropped,
    /// text of exactly 10 stays whole, and outer spaces are trimmed.
    /// </summary>
    [Theory]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaa", 10, "aaaaaaaaaa|aaaaaaaaaa|aaaaa")]
    [InlineData("ab cdefghijklmnopqrstu", 10, "ab cdefghi|jklmnopqrs|tu")]
    [InlineData("abcdef ghijklmnop", 10, "abcdef|ghijklmnop")]
    [InlineData("abcde fghijklmn", 10, "abcde|fghijklmn")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("  abc  ", 10, "abc")]
    public void A_long_line_is_cut_at_a_space_in_its_second_half_or_else_at_its_length(string text, int max, string parts) =>
        Assert.Equal(parts.Split('|'), ChatHistory.Split(text, max));
}

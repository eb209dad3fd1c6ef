/*
 * Checks how the table scene reacts to scored tricks and finished rounds. The tests start a scene
 * with CardTable.Start, feed it server events as JSON through Say, then read elements back by
 * path. Pile and Trick serve the trick tests: Trick builds the event, and Pile reads the eight
 * markers of one seat. A failure while an event is handled surfaces as an error report sent to the
 * scripted server, so the trick tests look at those reports too.
 */
using Fourhand.Client.Scoring;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

public class TrickAndRoundTests
{
    /// <summary>
    /// Index 0 of the result is trick1, so mount m lands at index m - 1. This reads the element's
    /// own Shown, while s.Shown goes by ShownInTree.
    /// </summary>
    private static bool[] Pile(TestScene s, int seat) =>
        [.. Enumerable.Range(1, 8).Select(k => s.E("playGround/piles/pile" + seat + "/trick" + k).Shown)];

    private static string Trick(int spot, int mount, int number) =>
        Ev("trickScoredG", "{\"spot\":" + spot + ",\"mount\":" + mount + ",\"number\":" + number + "}");

    [Fact]
    public void Piles_grow_per_trick_keep_gaps_and_clear_at_the_round_start()
    {
        var s = CardTable.Start();
        // The mount picks the marker, not the count of tricks taken: seat 4 gets one trick with
        // mount 3, so its third marker lights and the first two stay dark.
        s.Say(Trick(3, 1, 1), Trick(2, 1, 2), Trick(2, 2, 3), Trick(4, 3, 4));
        Assert.Equal([true, false, false, false, false, false, false, false], Pile(s, 3));
        Assert.Equal([true, true, false, false, false, false, false, false], Pile(s, 2));
        Assert.Equal([false, false, true, false, false, false, false, false], Pile(s, 4));
        Assert.All(Pile(s, 1), Assert.False);

        s.Controller<TrickScoredGController>().ClearTricks();
        for (var seat = 1; seat <= 4; seat++) Assert.All(Pile(s, seat), Assert.False);
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void The_first_trick_for_no_seat_still_closes_the_declarations()
    {
        var s = CardTable.Start();
        // Shown by hand, so that the check below proves the trick hid it.
        s.E("playGround/showRaiseStakeButton").Show();
        // Spots 0 and 5 lie just outside seats 1 to 4: no pile changes and nothing is reported,
        // yet both buttons go.
        s.Say(Ev("noLadiesGivenP"), Trick(0, 1, 1), Trick(5, 1, 2));
        Assert.False(s.Shown("playGround/noLadiesButton"));
        Assert.False(s.Shown("playGround/showRaiseStakeButton"));
        for (var seat = 1; seat <= 4; seat++) Assert.All(Pile(s, seat), Assert.False);
        Assert.Empty(s.ErrorReports);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_pile_index_out_of_range_fails_after_the_declarations_closed(int mount)
    {
        var s = CardTable.Start();
        // The valid trick for seat 2 follows the bad one. Its pile staying empty shows that the
        // failure also keeps the next event from taking effect.
        s.Say(Ev("noLadiesGivenP"), Trick(1, mount, 1), Trick(2, 1, 2));
        Assert.False(s.Shown("playGround/noLadiesButton"));
        Assert.Single(s.ErrorReports);
        Assert.All(Pile(s, 2), Assert.False);
    }

    /// <summary>
    /// A side's text depends on the other side too: 0 against 0 reads "яйца", but 0 against 3 reads
    /// "0". A total of -1 reads "списали", and a positive one gets a plus sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "яйца", "яйца")]
    [InlineData(-1, 2, "списали", "+2")]
    [InlineData(0, 3, "0", "+3")]
    [InlineData(-1, 0, "списали", "0")]
    [InlineData(1, 0, "+1", "0")]
    public void The_result_dialog_shows_each_side_its_total(int total1, int total2, string side1, string side2)
    {
        var s = CardTable.Start();
        s.Say(Ev("roundScoredG", $$"""
            {"player1":{"first_name":"Оля","last_name":"Петрова","photo_50":"http://pic/1.png"},
             "player2":{"first_name":"Бот 3","photo_50":"http://pic/3.png"},
             "player3":{"first_name":"Бот 2","photo_50":"http://pic/2.png"},
             "player4":{"first_name":"Бот 4","photo_50":"http://pic/4.png"},
             "score1":85,"score2":35,"total1":{{total1}},"total2":{{total2}}}
            """));
        Assert.True(s.Shown("playGround/gainDialog"));
        string Row(int n, string what) => s.Text("playGround/gainDialog/panel/side" + (n <= 2 ? 1 : 2) + "/row" + n + "/" + what)!;
        Assert.Equal(["Оля", "Бот 3", "Бот 2", "Бот 4"], Enumerable.Range(1, 4).Select(n => Row(n, "name")));
        Assert.Equal(["85", "85", "35", "35"], Enumerable.Range(1, 4).Select(n => Row(n, "score")));
        Assert.Equal([side1, side1, side2, side2], Enumerable.Range(1, 4).Select(n => Row(n, "total")));

        // Pictures requested before the dialog opened may come first in the list, so the last four
        // are compared, in row order.
        Assert.Equal(["http://pic/1.png", "http://pic/3.png", "http://pic/2.png", "http://pic/4.png"],
            s.Images.Requests.Skip(s.Images.Requests.Count - 4).Select(r => r.Url));
        // The character before ".png" becomes the picture's name, which lets the next check tell
        // whose photo landed in which row.
        foreach (var r in s.Images.Requests.Where(r => !r.IsDone)) r.Succeed(FakeImages.Square(50, 50, r.Url[^5..^4]));
        s.Pass(0.1);
        Assert.Equal(["1", "3", "2", "4"], Enumerable.Range(1, 4).Select(n =>
            s.E("playGround/gainDialog/panel/side" + (n <= 2 ? 1 : 2) + "/row" + n + "/photo").Picture?.Name));

        s.Tap("playGround/gainDialog/panel/ok");
        Assert.False(s.Shown("playGround/gainDialog"));
    }

    [Fact]
    public void The_score_line_shows_the_game_totals()
    {
        var s = CardTable.Start();
        s.Say(Ev("roundLostG", """{"total1":4,"total2":11}"""));
        Assert.Equal("4 : 11", s.Text("playGround/header/total"));
    }
}

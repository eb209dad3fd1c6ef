/*
 * Plays scripted server events into a TestScene and reads the score sheet back as the text the
 * player would see. Round turns one finished round into its events and Cells reads one row of the
 * sheet, so a test is a list of rounds followed by the rows they should leave. Rows are filled as
 * events arrive and can be read before the sheet is opened. Opening it by key or button comes
 * after the round's result dialog has timed out.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Scoring;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.History;

public class ScoreSheetTests
{
    private const string Sheet = "playGround/scoreSheetDialog";

    private static string Trick(int spot, int mount, int number) =>
        Ev("trickScoredG", $$"""{"spot":{{spot}},"mount":{{mount}},"number":{{number}}}""");

    /// <summary>
    /// got1 and got2 are what the round itself brought, and they travel under the names total1 and
    /// total2. The parameters total1 and total2 are the running game totals and go in roundLostG.
    /// roundStartedG comes last, so the scene is left inside a new round.
    /// </summary>
    private static string[] Round(int score1, int score2, int got1, int got2, int total1, int total2) =>
    [
        Ev("roundScoredG", $$"""{"score1":{{score1}},"score2":{{score2}},"total1":{{got1}},"total2":{{got2}}}"""),
        Ev("roundLostG", $$"""{"total1":{{total1}},"total2":{{total2}}}"""),
        Ev("roundStartedG", """{"spot":2,"time":20}"""),
    ];

    /// <summary>
    /// Cells come in the order of ScoreSheet.Columns, which the expected arrays must follow.
    /// </summary>
    private static string[] Cells(TestScene s, int row) =>
        [.. ScoreSheet.Columns.Select(c => s.Text(Sheet + "/panel/row" + row + "/" + c) ?? "")];

    [Fact]
    public void Three_rounds_with_eggs_and_a_lost_one_then_the_round_under_way()
    {
        var s = Start();
        s.Say(Ev("gameStartedG", """{"total1":0,"total2":0}"""));
        s.Say(Trick(1, 1, 1), Trick(2, 1, 2), Trick(3, 1, 3));
        s.Say(Round(85, 35, 2, 0, 2, 0));
        s.Say(Round(60, 60, 0, 0, 2, 0));   // eggs: the points stay, the next round counts double
        s.Say(Round(0, 120, -1, 4, 2, 4));  // the first side is written off
        s.Say(Trick(4, 1, 1), Trick(2, 2, 2), Trick(3, 1, 3));

        // The last round's result stays until it has been seen, then closes by itself.
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Advance(RoundScoredGController.ShownFor);
        Assert.False(s.Shown("playGround/gainDialog"));
        s.Key(Key.Score);
        Assert.True(s.Shown(Sheet));
        Assert.Equal(["1", "85", "35", "+2", "0", "2 : 0"], Cells(s, 1));
        Assert.Equal(["2", "60", "60", "яйца", "яйца", "2 : 0"], Cells(s, 2));
        Assert.Equal(["3", "0", "120", "списали", "+4", "2 : 4"], Cells(s, 3));
        Assert.False(s.Shown(Sheet + "/panel/row4"));
        Assert.Equal("", s.Text(Sheet + "/panel/more"));
        // Tricks count for the side of the spot, not by mount: spot 3 gives the first side 1,
        // spots 4 and 2 give the second side 2. The three tricks played before the first result
        // are no longer in the count.
        Assert.Equal("Взятки в этой раздаче: 1 : 2", s.Text(Sheet + "/panel/tricks"));
    }

    [Fact]
    public void A_new_game_starts_a_clean_sheet_and_a_long_game_shows_its_last_rounds()
    {
        var s = Start();
        for (var i = 1; i <= SheetView.Rows + 2; i++) s.Say(Round(i, 120 - i, 0, 1, 0, i));
        // Twelve rounds on ten rows: 12 - 10 + 1 = 3 is the first round still shown.
        Assert.Equal("3", s.Text(Sheet + "/panel/row1/round"));
        Assert.Equal("12", s.Text(Sheet + "/panel/row" + SheetView.Rows + "/round"));
        Assert.Equal("Показаны последние 10 раздач из 12", s.Text(Sheet + "/panel/more"));

        s.Say(Ev("gameStartedG", """{"total1":0,"total2":0}"""));
        Assert.Empty(s.Controller<ScoreSheet>().Rounds);
        Assert.False(s.Shown(Sheet + "/panel/row1"));
        Assert.Equal("Раздач в этой партии ещё не было", s.Text(Sheet + "/panel/more"));
        s.Advance(RoundScoredGController.ShownFor);
        s.Tap("playGround/header/scoreButton");
        Assert.True(s.Shown(Sheet));
    }

    [Fact]
    public void The_score_is_told_from_the_players_side_once_he_sits()
    {
        var s = Start();
        s.Say(Ev("gameStartedG", """{"total1":0,"total2":0}"""));
        s.Say(Round(85, 35, 2, 0, 11, 9));
        Assert.Equal("11 : 9", s.Text("playGround/header/total"));
        Assert.Equal("1 и 3", s.Text("playGround/header/scoreLabel"));

        // He sits at seat 2: his side is the second one, and it comes first.
        s.Say(Ev("spotSeizedP", """{"number":2}"""));
        Assert.Equal("Мы", s.Text("playGround/header/scoreLabel"));
        Assert.Equal("9 : 11", s.Text("playGround/header/total"));
        Assert.Equal("Они", s.Text("playGround/header/scoreOthers"));
        s.Advance(RoundScoredGController.ShownFor);
        s.Key(Key.Score);
        Assert.Equal("Мы", s.Text(Sheet + "/panel/head2"));
        // The round was recorded before he sat, yet its points, gains and totals come out swapped:
        // 85 and 35 read 35 and 85.
        Assert.Equal(["1", "35", "85", "0", "+2", "9 : 11"], Cells(s, 1));
    }
}

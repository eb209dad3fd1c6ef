/*
 * Covers the rating dialog of the lobby, from the button that opens it and queues the getFirsts
 * action to the events that fill its six rows. Place builds one such event, and its number picks
 * the row, counted from 1. A row keeps a dash for the name until its place arrives, and the photo
 * follows separately once its image request succeeds.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Scoring.ScoringScene;

namespace Fourhand.Client.Tests.Scoring;

public class RatingTests
{
    private const string Rows = RatingDialog + "/panel/row";

    private static string Place(int number, string first, string last, int glass, string photo = "http://pic/r.png") =>
        Ev("firstDefinedA", $"{{\"number\":{number},\"player\":{{\"first_name\":\"{first}\",\"last_name\":\"{last}\",\"photo_50\":\"{photo}\"}},\"glass\":{glass}}}");

    [Fact]
    public void The_button_opens_the_list_at_once_and_asks_for_it_once()
    {
        var s = InLobby();
        s.Tap("selector/header/ratingButton");
        Assert.True(s.Shown(RatingDialog));
        Assert.Equal(["action=getFirsts"], s.Queued);
        // The action waits in the queue while a request is in flight; answering that one lets
        // getFirsts go out next.
        s.Answer("[]");
        Assert.StartsWith("action=getFirsts&session=s1&player=p1&game=&r=", TestScene.Query(s.NextRequest()));
    }

    [Fact]
    public void Each_event_fills_the_row_of_its_place_and_a_later_one_replaces_it()
    {
        var s = InLobby();
        s.Tap("selector/header/ratingButton");
        // Place 1 comes twice, first with an empty last name, and the second must replace both
        // name and chips. Place 3 has its own photo address so its request can be picked out
        // below.
        s.Events(Place(3, "Иван", "Петров", 1000, "http://pic/3.png"), Place(1, "Оля", "", 5000), Place(1, "Аня", "Козлова", 7000));

        Assert.Equal("Иван Петров", s.Text(Rows + "3/ratingName"));
        Assert.Equal("1000", s.Text(Rows + "3/ratingGlass"));
        Assert.Equal("Аня Козлова", s.Text(Rows + "1/ratingName"));
        Assert.Equal("7000", s.Text(Rows + "1/ratingGlass"));
        Assert.Equal("—", s.Text(Rows + "2/ratingName"));
        // Only filled places show their row.
        Assert.Equal([true, false, true, false, false, false], Enumerable.Range(1, 6).Select(n => s.Shown(Rows + n)));

        var picture = s.Images.Requests.Single(r => r.Url == "http://pic/3.png");
        picture.Succeed(FakeImages.Square(50, 50, "three"));
        s.Advance(0.1);
        Assert.Equal("three", s.E(Rows + "3/ratingPhoto").Picture?.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_place_outside_the_six_changes_no_row(int number)
    {
        var s = InLobby();
        s.Events(Place(number, "Лишний", "Игрок", 10));
        for (var place = 1; place <= 6; place++)
        {
            Assert.Equal("—", s.Text(Rows + place + "/ratingName"));
            Assert.Equal("", s.Text(Rows + place + "/ratingGlass"));
            // The dialog was never opened, so this reads the row's own flag, which tells an
            // untouched row from one merely hidden along with its dialog.
            Assert.False(s.E(Rows + place).Shown);
        }
        Assert.Empty(s.ErrorReports);
        Assert.DoesNotContain(s.Images.Requests, r => r.Url == "http://pic/r.png");
    }
}

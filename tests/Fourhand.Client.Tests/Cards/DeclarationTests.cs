/*
 * Follows the "no queens" declaration from both sides: the button offered to the player, whose tap
 * queues one action and hides it, and the message shown on the declaring seat.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

public class DeclarationTests
{
    [Fact]
    public void No_queens_is_declared_once_and_the_first_trick_closes_the_chance()
    {
        var s = CardTable.Start();
        Assert.False(s.Shown("playGround/noLadiesButton"));
        s.Say(Ev("noLadiesGivenP"), Ev("hasLadiesGivenP"), Ev("noLadiesBothG"));
        s.Tap("playGround/noLadiesButton");
        Assert.False(s.Shown("playGround/noLadiesButton"));
        Assert.Equal(["action=noLadies"], s.Queued);
        s.NextRequest();
        Assert.Equal("action=noLadies&session=s1&player=p1&game=9", s.LastQuery.WithoutR());

        s.Say(Ev("noLadiesGivenP"));
        Assert.True(s.Shown("playGround/noLadiesButton"));
        // Trick number 2 leaves the offer standing and number 1 withdraws it; the two events are
        // otherwise alike.
        s.Say(Ev("trickScoredG", """{"spot":2,"mount":1,"number":2}"""));
        Assert.True(s.Shown("playGround/noLadiesButton"));
        s.Say(Ev("trickScoredG", """{"spot":2,"mount":1,"number":1}"""));
        Assert.False(s.Shown("playGround/noLadiesButton"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_declaration_shows_on_the_declaring_seat(int seat)
    {
        var s = CardTable.Start();
        s.Say(Ev("noLadiesG", "{\"spot\":" + seat + "}"));
        Assert.Equal("Нет дам", s.Text("playGround/seat" + seat + "/spot/message"));
        // 5 - seat picks a different seat in both rows: 1 gives 4, and 4 gives 1.
        Assert.NotEqual("Нет дам", s.Text("playGround/seat" + (5 - seat) + "/spot/message"));
        // Spot 7 has no seat, so the event ends in an error report.
        s.Say(Ev("noLadiesG", """{"spot":7}"""));
        Assert.Single(s.ErrorReports);
    }
}

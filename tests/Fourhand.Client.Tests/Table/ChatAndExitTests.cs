/*
 * Drives the table scene with taps, typing, pushed events and clock advances to check the chat
 * dialog, the message bubbles, the exit control and the network bars in the header. A tap's effect
 * is read from Queued while the action still waits, from LastQuery once the clock has let it go
 * out, or from Actions() for the sequence over the run. The timed tests look just before a
 * boundary and again at or past it, so the size and order of their advances matter.
 */
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Table.TableFixture;

namespace Fourhand.Client.Tests.Table;

public class ChatAndExitTests
{
    private const string ChatDialog = "playGround/messageDialog";
    private const string Field = "playGround/messageDialog/panel/message";

    [Fact]
    public void Sending_queues_the_text_in_order_hides_the_dialog_and_empties_the_field()
    {
        var s = Full();
        s.Tap("playGround/header/messageButton");
        Assert.True(s.Shown(ChatDialog));
        s.Scene.TypeText("Привет & удачи!");
        s.Tap(ChatDialog + "/panel/send");
        Assert.False(s.Shown(ChatDialog));
        // The queue holds the text as typed, with its & bare; escaping comes when the request is
        // built, where it turns into %26 and session, player and game are appended.
        Assert.Equal(["message=Привет & удачи!&isTreatment=0&spot=0&action=sendMessage"], s.Queued);
        s.Advance(0.5);
        Assert.Equal("message=%d0%9f%d1%80%d0%b8%d0%b2%d0%b5%d1%82+%26+%d1%83%d0%b4%d0%b0%d1%87%d0%b8%21&isTreatment=0&spot=0&action=sendMessage&session=s1&player=p1&game=9",
            s.LastQuery.WithoutR());

        s.Tap("playGround/header/messageButton");
        Assert.Equal("", s.E(Field).Input!.Text);
        s.Tap(ChatDialog + "/panel/send");
        // An empty field is queued like any other text.
        Assert.Equal(["message=&isTreatment=0&spot=0&action=sendMessage"], s.Queued);
    }

    [Fact]
    public void Closing_without_sending_keeps_the_typed_text()
    {
        var s = Full();
        s.Tap("playGround/header/messageButton");
        s.Type(Field, "потом");
        s.Tap(ChatDialog + "/panel/close");
        Assert.False(s.Shown(ChatDialog));
        Assert.Empty(s.Queued);
        s.Tap("playGround/header/messageButton");
        // Sending empties the field, closing does not, so an unfinished message survives.
        Assert.Equal("потом", s.E(Field).Input!.Text);
    }

    [Fact]
    public void A_message_shows_in_the_senders_bubble_and_a_newer_one_replaces_it()
    {
        var s = Full();
        s.Push(Ev("messageSentG", "\"spot\":1,\"text\":\"Я тут\""));
        Assert.Equal("Я тут", s.Text("playGround/seat1/spot/message"));
        s.Advance(3);
        s.Push(Ev("messageSentG", "\"spot\":1,\"text\":\"Играем\""));
        Assert.Equal("Играем", s.Text("playGround/seat1/spot/message"));
        Assert.Equal("", s.Text("playGround/seat2/spot/message"));
        // A bubble lasts about five seconds. The first message came three seconds before the
        // second, so its own end falls two seconds into this advance and must not wipe the newer
        // text. That goes at 4.9 + 0.11 = 5.01 seconds after its own arrival.
        s.Advance(4.9);
        Assert.Equal("Играем", s.Text("playGround/seat1/spot/message"));
        s.Advance(0.11);
        Assert.Equal("", s.Text("playGround/seat1/spot/message"));
    }

    [Fact]
    public void The_exit_control_leaves_or_gives_the_game_up_once_per_tap()
    {
        var s = Full();
        var exit = s.E("playGround/header/exit").Get<LeaveGameAction>();
        Assert.False(exit.canGive);
        s.Tap("playGround/header/exit");
        // From here the exit control goes through the give-up dialog, so giveGame is queued by the
        // dialog's button.
        exit.SetCanGive(true);
        s.Tap("playGround/header/exit");
        s.Tap("playGround/giveUpDialog/panel/giveUp");
        s.Tap("playGround/header/exit");
        s.Tap("playGround/giveUpDialog/panel/giveUp");
        // After this event the exit control leaves directly again, which is why the last action is
        // leaveGame.
        s.Push(Ev("spotReleasedP"));
        s.Tap("playGround/header/exit");
        Assert.Equal(["action=leaveGame", "action=giveGame", "action=giveGame", "action=leaveGame"], s.Actions());
        Assert.True(s.Shown("playGround"));
    }

    [Fact]
    public void The_own_indicator_draws_a_reported_age_at_its_next_tick()
    {
        var s = AtTable();
        const string bars = "playGround/header/network";
        Assert.True(s.Clock.Now < 5, "the indicator's first tick is at six seconds");
        s.Push(Ev("profileTimedP", "\"time\":12"));
        Assert.Equal(12, s.Controller<ProfileTimedPController>().profileTime);
        Assert.Equal("ooooo", s.Bars(bars));
        // Advances to 5.95 on the clock however long the setup took, just short of the tick at 6.
        // The stored age of 12 is not drawn until that tick.
        s.Advance(5.95 - s.Clock.Now);
        Assert.Equal("ooooo", s.Bars(bars));
        s.Advance(0.05);
        Assert.Equal("xxxoo", s.Bars(bars));
        s.Advance(5.95);
        Assert.Equal("xxxoo", s.Bars(bars));
        s.Advance(0.05);
        // No event came in between, yet the tick at 12 seconds draws one more x: the age goes on
        // growing from the reported value.
        Assert.Equal("xxxxo", s.Bars(bars));
    }
}

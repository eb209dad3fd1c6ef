/*
 * Feeds game events to a seated player's scene and checks two signals: the window's urgent state
 * with its title, and the queue of sound cues. Seated fills the four seats, puts the player on one
 * of them and empties the cue queue, so the tests start from silence. Whether a move signals
 * depends on the spot it names: the player's own does, another's does not. TakeCues empties the
 * queue as it reads, so a call sees just the cues raised since the one before.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.History;

/// <summary>The turn alert on the window, and the game's events as sounds.</summary>
public class SignalTests
{
    private static TestScene Seated(int own = 3)
    {
        var s = Start();
        for (var n = 1; n <= 4; n++) s.Say(Ev("spotSeizedG", "{\"number\":" + n + ",\"player\":{\"first_name\":\"Игрок\"}}"));
        s.Say(Ev("spotSeizedP", "{\"number\":" + own + "}"));
        s.Scene.TakeCues();
        return s;
    }

    /// <summary>
    /// Events paired with whether they alert a player at seat 3. The two moveDefinedG rows differ
    /// in their spot alone; the last row is chat, which makes a sound but asks nothing of him.
    /// </summary>
    public static TheoryData<string, bool> Asks => new()
    {
        { Ev("moveDefinedG", """{"spot":3,"time":30}"""), true },
        { Ev("moveDefinedP", """{"spot":3}"""), true },
        { Ev("shuffleCardsAbilityP"), true },
        { Ev("shiftDeckAbilityP"), true },
        { Ev("singleTrumpGivenP", """{"deck":3,"card":103,"number":3}"""), true },
        { Ev("exchangeOutP", """{"cards":[{"card":101,"number":1}]}"""), true },
        { Ev("confirmSpotAbilityP", """{"spot":3}"""), true },
        { Ev("partnerRaisedP", """{"bonus":0,"doubleTime":0,"rating":0}"""), true },
        { Ev("moveDefinedG", """{"spot":2,"time":30}"""), false },
        { Ev("messageSentG", """{"spot":2,"text":"привет"}"""), false },
    };

    [Theory, MemberData(nameof(Asks))]
    public void A_turn_or_question_while_unfocused_alerts_until_the_window_has_the_focus(string ev, bool alerts)
    {
        var s = Seated();
        s.Window.Focused = false;
        s.Say(ev);
        Assert.Equal(alerts, s.Window.Urgent);
        Assert.Equal(alerts ? TurnAlert.AlertTitle : TurnAlert.Title, s.Window.Title);
        if (!alerts) return;

        // A second question while the alert stands asks the desktop no more.
        s.Say(Ev("moveDefinedP", """{"spot":3}"""));
        s.Advance(1);
        Assert.Equal(1, s.Window.Asked);
        Assert.True(s.Window.Urgent);

        s.Window.Focused = true;
        s.Scene.Frame();
        Assert.False(s.Window.Urgent);
        Assert.Equal(TurnAlert.Title, s.Window.Title);
    }

    [Fact]
    public void A_focused_window_is_not_alerted()
    {
        var s = Seated();
        s.Say(Ev("moveDefinedG", """{"spot":3,"time":30}"""));
        Assert.Equal(0, s.Window.Asked);
        Assert.Equal(TurnAlert.Title, s.Window.Title);
    }

    [Fact]
    public void Events_are_heard_as_their_cues_and_the_own_countdown_ticks_its_last_five_seconds()
    {
        var s = Seated(own: 3);
        s.Say(Ev("cardMovedG", """{"position":1,"spot":2,"deck":5}"""), Ev("trickScoredG", """{"spot":2,"mount":1,"number":1}"""),
            Ev("messageSentG", """{"spot":2,"text":"привет"}"""), Ev("messageSentG", """{"spot":3,"text":"моё"}"""),
            Ev("moveDefinedG", """{"spot":2,"time":30}"""));
        // Five events, three cues: his own chat line and the move of spot 2 are silent.
        Assert.Equal([Cue.CardPlayed, Cue.TrickTaken, Cue.ChatMessage], s.Scene.TakeCues());
        Assert.Empty(s.Scene.TakeCues());
        // His own line coming back makes no sound.
        s.Say(Ev("messageSentG", """{"spot":3,"text":"ещё моё"}"""));
        Assert.Empty(s.Scene.TakeCues());

        s.Say(Ev("moveDefinedG", """{"spot":3,"time":8}"""));
        Assert.Equal([Cue.YourTurn], s.Scene.TakeCues());
        s.Advance(2);
        Assert.Empty(s.Scene.TakeCues());
        s.Advance(1);
        Assert.Equal([Cue.CountdownTick], s.Scene.TakeCues());
        // Of the 8 seconds, 2 pass in silence and the third leaves 5 and ticks once. These 10 run
        // past the end and bring four more ticks, for 4, 3, 2 and 1, with none at zero or after
        // it.
        s.Advance(10);
        Assert.Equal(4, s.Scene.TakeCues().Count);
    }

    [Fact]
    public void Sound_turned_off_asks_for_none()
    {
        var s = Seated();
        // Changed on a running scene, after the player has sat down, and it still takes effect.
        s.Settings.Set(Engine.Scene.SoundSetting, "off");
        s.Say(Ev("cardMovedG", """{"position":1,"spot":2,"deck":5}"""), Ev("moveDefinedG", """{"spot":3,"time":6}"""));
        // Seven seconds run the 6 second countdown out, so its ticks would be heard here along
        // with the card and the turn.
        s.Advance(7);
        Assert.Empty(s.Scene.TakeCues());
    }
}

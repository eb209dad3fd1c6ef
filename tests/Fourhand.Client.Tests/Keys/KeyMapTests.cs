/*
 * Sends keys to scenes in known states and checks where they land: in a queued request, a text
 * field, a dialog or the back key path. State builds a scene by name from server events and taps,
 * and Cases pairs a state and a key with the request expected. The remaining tests follow the
 * focus, which decides what a key means: a focused field takes typing, an open question keeps the
 * table's keys from the cards, and a dialog that closes hands the focus back to where it was.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;
using Fourhand.Client.Tests.Cards;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Keys;

/// <summary>Each key in each state of the scene, and the action it leaves queued (or that nothing is queued).</summary>
public class KeyMapTests
{
    private const string Lobby = "selector/header/createButton";

    /// <summary>Scene states by name, each ready for the key under test.</summary>
    private static TestScene State(string state)
    {
        TestScene s;
        switch (state)
        {
            case "create":
                s = TestScene.Start(atTable: false);
                s.Tap(Lobby);
                s.Type("selector/createTableDialog/panel/stake", "300");
                return s;
            case "chat":
                s = Seated();
                s.Tap("playGround/header/messageButton");
                s.Scene.TypeText("привет");
                return s;
            // Three cards in places 1 to 3, with leave to play given for place 2 alone. Digits 1
            // and 3 therefore meet a card that may not be played, and digit 8 an empty place.
            case "hand":
                s = CardTable.Start();
                s.Say(Card(1, 1, 101), Card(2, 2, 102), Card(3, 3, 103), Ev("putCardAbilityP", """{"number":2}"""));
                return s;
            case "ends":
                // A full hand of eight whose first and last cards may be played.
                s = CardTable.Start();
                s.Say([.. Enumerable.Range(1, 8).Select(n => Card(n, n, 100 + n)),
                    Ev("putCardAbilityP", """{"number":1}"""), Ev("putCardAbilityP", """{"number":8}""")]);
                return s;
            case "confirm":
                s = CardTable.Start();
                s.Say([.. Enumerable.Range(1, 4).Select(n => Ev("spotSeizedG", "{\"number\":" + n + ",\"player\":{\"first_name\":\"И\"}}")),
                    Ev("spotSeizedP", """{"number":1}"""), Ev("confirmSpotAbilityP", """{"spot":1}""")]);
                return s;
            case "shuffle": s = CardTable.Start(); s.Say(Ev("shuffleCardsAbilityP")); return s;
            case "cut": s = CardTable.Start(); s.Say(Ev("shiftDeckAbilityP")); return s;
            case "exchangeOut":
                s = CardTable.Start();
                s.Say(Card(5, 9, 41), Ev("singleTrumpGivenP", """{"deck":9,"card":41,"number":5}"""));
                return s;
            // Place 2 holds the card the exchange offers. Yes does not send a request in this
            // state; the card has to be picked first.
            case "exchangeIn":
                s = CardTable.Start();
                s.Say(Card(2, 2, 202), Ev("exchangeOutP", """{"cards":[{"card":202,"number":2,"deck":2}]}"""));
                return s;
            case "raise":
                s = CardTable.Start();
                s.Say(Ev("partnerRaisedP", """{"bonus":0,"doubleTime":0,"rating":0}"""));
                return s;
            default: throw new ArgumentException(state);
        }
    }

    private static TestScene Seated()
    {
        var s = CardTable.Start();
        s.Say(Ev("spotSeizedG", """{"number":1,"player":{"first_name":"Оля"}}"""), Ev("spotSeizedP", """{"number":1}"""));
        return s;
    }

    /// <summary>
    /// Null means that the key leaves the queue empty, though it may still act: Back in create and
    /// No in raise close their dialogs. Yes in chat is null because the message field has the focus
    /// and the key counts as typing.
    /// </summary>
    public static TheoryData<string, Key, string?> Cases => new()
    {
        { "create", Key.Enter, "variant=1&stake=300&isPrivate=0&password=&action=createGame" },
        { "create", Key.Back, null },
        { "chat", Key.Enter, "message=привет&isTreatment=0&spot=0&action=sendMessage" },
        { "chat", Key.Yes, null },
        { "hand", Key.Digit2, "card=102&action=putCard" },
        { "hand", Key.Digit1, null },
        { "hand", Key.Digit3, null },
        { "hand", Key.Digit8, null },
        { "ends", Key.Digit1, "card=101&action=putCard" },
        { "ends", Key.Digit8, "card=108&action=putCard" },
        { "confirm", Key.Yes, "action=confirmSpot" },
        { "confirm", Key.No, "action=leaveGame" },
        { "shuffle", Key.Yes, "shuffle=1&action=giveShift" },
        { "shuffle", Key.No, "shuffle=0&action=giveShift" },
        { "shuffle", Key.Enter, "shuffle=1&action=giveShift" },
        { "shuffle", Key.Digit1, null },
        { "cut", Key.Yes, "shift=1&action=shiftDeck" },
        { "cut", Key.No, "shift=0&action=shiftDeck" },
        { "exchangeOut", Key.Yes, "card=41&out=1&action=exchangeOut" },
        { "exchangeOut", Key.No, "card=41&out=0&action=exchangeOut" },
        { "exchangeIn", Key.No, "exchange=0&card=0&action=exchangeIn" },
        { "raise", Key.No, null },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_key_in_a_state_queues_what_a_tap_would(string state, Key key, string? queued)
    {
        var s = State(state);
        s.Key(key);
        if (queued == null) Assert.Empty(s.Queued);
        else Assert.Equal([queued], s.Queued.Select(q => q.Replace("&number=5", "", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("shuffle", "playGround/shuffleCardsDialog")]
    [InlineData("cut", "playGround/shiftDeckDialog")]
    [InlineData("exchangeOut", "playGround/exchangeOutDialog")]
    [InlineData("raise", "playGround/partnerRaisedDialog")]
    [InlineData("create", "selector/createTableDialog")]
    [InlineData("chat", "playGround/messageDialog")]
    public void Answering_or_closing_by_key_takes_the_dialog_away(string state, string dialog)
    {
        var s = State(state);
        Assert.True(s.Shown(dialog));
        // The create and chat dialogs hold a text field, where a letter key is typing, so Back
        // closes them. The others are questions, and No answers them.
        s.Key(state is "create" or "chat" ? Key.Back : Key.No);
        Assert.False(s.Shown(dialog));
    }

    [Fact]
    public void Choosing_a_card_for_Enter_walks_the_playable_places_else_the_shown_ones()
    {
        var s = State("hand");
        // Only place 2 is playable: the choice goes to it and no further either way.
        s.Key(Key.Right);
        Assert.Equal(Hand("card2"), s.Scene.Focused?.Path);
        s.Key(Key.Left);
        Assert.Equal(Hand("card2"), s.Scene.Focused?.Path);
        s.Key(Key.Enter);
        Assert.Equal(["card=102&action=putCard"], s.Queued);
        // The played place is gone and nothing is playable: the choice walks the shown places from
        // where it stood, round the ends.
        s.Key(Key.Right);
        // With place 2 gone, 1 and 3 are shown: right from 2 gives 3, right again wraps to 1, and
        // left from 1 wraps to 3.
        Assert.Equal(Hand("card3"), s.Scene.Focused?.Path);
        s.Key(Key.Right);
        Assert.Equal(Hand("card1"), s.Scene.Focused?.Path);
        s.Key(Key.Left);
        Assert.Equal(Hand("card3"), s.Scene.Focused?.Path);
    }

    [Fact]
    public void The_exchange_card_is_given_by_its_digit_once_the_marks_show()
    {
        var s = State("exchangeIn");
        // Yes queues nothing yet. It brings up the exchange marks, and from then on the digit
        // gives the card away instead of playing it.
        s.Key(Key.Yes);
        Assert.True(s.Shown(Hand("card2/exchange")));
        s.Key(Key.Digit2);
        Assert.Equal(["exchange=1&card=202&action=exchangeIn"], s.Queued);
    }

    [Fact]
    public void Enter_in_the_name_dialog_stores_the_name_and_sends_the_first_request()
    {
        // A fresh scene comes up with the name dialog open and its field focused, so typing needs
        // no tap first.
        var s = TestScene.Fresh();
        Assert.Equal("alerts/loginDialog/panel/playerName", s.Scene.Focused?.Path);
        s.Scene.TypeText("Вера");
        s.Key(Key.Enter);
        Assert.False(s.Shown("alerts/loginDialog"));
        Assert.Equal("Вера", s.Settings.Values["playerName"]);
        Assert.Contains(s.Http.Sent, r => r.Url.Contains("index.mobile.php", StringComparison.Ordinal));
    }

    [Fact]
    public void Letters_and_digits_type_into_a_focused_field_and_act_on_nothing()
    {
        // At the table Score opens the score sheet and a digit plays a card; with the stake field
        // focused they do neither.
        var s = State("create");
        s.Key(Key.Score);
        s.Key(Key.Digit1);
        Assert.Empty(s.Queued);
        Assert.True(s.Shown("selector/createTableDialog"));
    }

    [Fact]
    public void Typing_goes_to_the_field_last_tapped_and_nowhere_once_its_dialog_is_gone()
    {
        var s = TestScene.Start(atTable: false);
        const string p = "selector/settingsDialog/panel/";
        s.Tap("selector/header/settingsButton");
        s.Tap(p + "server");
        s.Scene.TypeText("/x");
        s.Tap(p + "name");
        s.Scene.TypeText("н");
        // Typed text is added at the end, so Оля becomes Олян. The second tap moved the typing to
        // the name, and the address stops at /x.
        Assert.Equal((TestScene.BaseUrl + "/x", "Олян"), (s.E(p + "server").Input!.Text, s.E(p + "name").Input!.Text));

        // Backspace takes a whole character, one written in two halves too, and stops at an empty field.
        s.Scene.TypeText("😀");
        s.Scene.Backspace();
        Assert.Equal("Олян", s.E(p + "name").Input!.Text);
        s.Scene.Backspace();
        Assert.Equal("Оля", s.E(p + "name").Input!.Text);
        // The two halves now start the text, with no character before them, and must still go in
        // one press.
        s.E(p + "name").Input!.Text = "😀";
        s.Scene.Backspace();
        Assert.Equal("", s.E(p + "name").Input!.Text);
        // One press too many must leave the field usable: the letter typed next becomes its whole
        // text.
        s.Scene.Backspace();
        s.Scene.TypeText("н");
        Assert.Equal("н", s.E(p + "name").Input!.Text);
        // Puts back the text that the last comparison expects.
        s.E(p + "name").Input!.Text = "Олян";

        // Back hides the dialog and drops the focus. Its fields can still be read, which shows
        // that neither the letter nor the backspace below reached them.
        s.Key(Key.Back);
        Assert.Null(s.Scene.Focused);
        s.Scene.TypeText("z");
        s.Scene.Backspace();
        Assert.Equal((TestScene.BaseUrl + "/x", "Олян"), (s.E(p + "server").Input!.Text, s.E(p + "name").Input!.Text));
    }

    [Fact]
    public void Tab_walks_the_top_dialog_round_and_Shift_Tab_walks_back()
    {
        var s = TestScene.Start(atTable: false);
        s.Tap(Lobby);
        const string p = "selector/createTableDialog/panel/";
        // The dialog came up with its field focused; the corner close control is no stop.
        Assert.Equal(p + "stake", s.Scene.Focused?.Path);
        // Reading order: the row of buttons below the field, left to right, then round to the top.
        string[] order = [p + "cancel", p + "create", p + "variant", p + "stake"];
        // Four steps visit four controls, and the fourth is back at stake, where the walk began.
        foreach (var next in order)
        {
            s.Key(Key.Tab);
            Assert.Equal(next, s.Scene.Focused?.Path);
        }
        s.Key(Key.ShiftTab);
        Assert.Equal(p + "variant", s.Scene.Focused?.Path);
        // Enter on a focused control presses it: the deck list opens and takes the focus.
        s.Key(Key.Enter);
        Assert.True(s.Shown(p + "choices"));
        Assert.Equal(p + "choices/choice1", s.Scene.Focused?.Path);
        // The list opened on choice1, so one step reaches choice2, the deck of 32. Choosing it
        // returns the focus to the button that opened the list.
        s.Key(Key.Tab);
        s.Key(Key.Enter);
        Assert.Equal("32 карты", s.Text(p + "variant/variantText"));
        Assert.Equal(p + "variant", s.Scene.Focused?.Path);
    }

    [Fact]
    public void A_dialog_hands_the_focus_back_when_it_goes()
    {
        var s = State("hand");
        s.Key(Key.Right);
        s.Say(Ev("shuffleCardsAbilityP"));
        Assert.Equal("playGround/shuffleCardsDialog/panel/shuffleButton", s.Scene.Focused?.Path);
        // Keys of the table wait while the question is up: no card played, chosen or trick shown beneath it.
        foreach (var key in new[] { Key.Digit2, Key.Right, Key.Left, Key.LastTrick })
            Assert.False(s.Key(key), key + " reached the table");
        // A key reported as not handled could still have acted, so the queue, the focus and the
        // last trick are looked at as well.
        Assert.Empty(s.Queued);
        Assert.Equal("playGround/shuffleCardsDialog/panel/shuffleButton", s.Scene.Focused?.Path);
        Assert.False(s.Shown("playGround/lastTrick"));
        s.Key(Key.No);
        Assert.Equal(Hand("card2"), s.Scene.Focused?.Path);

        // One question giving way to another in the same frame: the focus still comes back to the card.
        s.Say(Ev("shuffleCardsAbilityP"));
        // Taking the poll by hand lets the old dialog be hidden and the answer with the new
        // question arrive before the single Frame call, so both changes fall into it. The new
        // dialog must then return the focus to the card, not to a button of the dialog just gone.
        var poll = s.NextRequest();
        s.E("playGround/shuffleCardsDialog").Hide();
        poll.Succeed(200, List(Ev("shiftDeckAbilityP")));
        s.Scene.Frame();
        Assert.Equal("playGround/shiftDeckDialog/panel/shiftButton", s.Scene.Focused?.Path);
        s.Key(Key.No);
        Assert.Equal(Hand("card2"), s.Scene.Focused?.Path);
    }

    [Fact]
    public void A_key_right_after_the_tap_that_opened_a_dialog_goes_to_that_dialog_and_Tab_walks_the_view_without_one()
    {
        var s = TestScene.Start(atTable: false);
        var settings = s.E("selector/header/settingsButton").Rect;
        // Tap and Escape within one frame, as a quick hand gives them.
        s.Scene.PointerDown(settings.X + 5, settings.Y + 5);
        s.Scene.PointerUp(settings.X + 5, settings.Y + 5);
        s.Scene.KeyDown(Key.Back);
        s.Scene.Frame();
        Assert.False(s.Shown("selector/settingsDialog"));
        // Had Escape missed the new dialog, it would have gone down the back key path and brought
        // up the quit question; this check tells the two apart.
        Assert.False(s.Shown("alerts/quitDialog"));

        // With no dialog and no focus to start from, Tab still has to land on a control of the
        // lobby; which one is left open.
        s.Scene.Focus(null);
        s.Key(Key.Tab);
        Assert.StartsWith("selector/", s.Scene.Focused?.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_with_no_dialog_up_reaches_the_back_key_path()
    {
        var s = TestScene.Start(atTable: false);
        // False means that no dialog took the key; the quit question comes from the back key path
        // behind them.
        Assert.False(s.Key(Key.Back));
        Assert.True(s.Shown("alerts/quitDialog"));
        // Escape again stays; Escape then Enter quits.
        s.Key(Key.Back);
        Assert.False(s.Shown("alerts/quitDialog"));
        s.Key(Key.Back);
        s.Key(Key.Enter);
        Assert.Equal(1, s.App.Quits);

        // The chat dialog takes Escape for itself, so the key closes the chat and the app does not
        // quit.
        var t = State("chat");
        t.Key(Key.Back);
        Assert.Equal(0, t.App.Quits);
    }

    [Fact]
    public void F1_opens_the_help_panel_from_either_view_and_Escape_closes_it()
    {
        // One scene for each view: the lobby, and a table with cards in hand. The panel's path
        // lies under dialogs and not under either view, so the same path serves both.
        foreach (var s in new[] { TestScene.Start(atTable: false), State("hand") })
        {
            s.Key(Key.Help);
            Assert.True(s.Shown("dialogs/helpDialog"));
            s.Key(Key.Back);
            Assert.False(s.Shown("dialogs/helpDialog"));
        }
    }
}

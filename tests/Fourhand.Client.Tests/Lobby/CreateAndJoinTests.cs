/*
 * Covers the way from the lobby to a table: creating one, entering one, asking for a seat and
 * being refused. The tests tap controls or send server events, then look at the view on screen,
 * the table id kept in the transport, and the requests. Queued shows a request as the client wrote
 * it, and NextRequest shows it as sent, with session, player and game added. Entering switches to
 * the table view at once, while asking for a seat leaves the lobby up.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Lobby.LobbyScene;

namespace Fourhand.Client.Tests.Lobby;

public class CreateAndJoinTests
{
    /// <summary>
    /// Table 7 is announced with spots 1 to 4, which are free to tap until a spotSeizedA event
    /// takes one. Its card is the first in the list, Card(0).
    /// </summary>
    private static TestScene WithTable()
    {
        var s = InLobby();
        s.Send(Created(7, spots: "1,2,3,4"));
        return s;
    }

    [Fact]
    public void The_dialog_opens_from_the_header_and_the_chosen_deck_goes_out_with_the_stake()
    {
        var s = InLobby();
        s.Tap("selector/header/createButton");
        Assert.True(s.Shown(CreateDialog));
        Assert.Equal("24 карты", s.Text(CreatePanel + "/variant/variantText"));

        s.Press(CreatePanel + "/variant");
        Assert.True(s.Shown(CreatePanel + "/choices"));
        s.Press(CreatePanel + "/choices/choice2");
        Assert.False(s.Shown(CreatePanel + "/choices"));
        Assert.Equal("32 карты", s.Text(CreatePanel + "/variant/variantText"));

        s.Type(CreatePanel + "/stake", "500");
        s.Tap(CreatePanel + "/create");

        Assert.False(s.Shown(CreateDialog));
        Assert.True(s.Shown(View));
        Assert.Equal(["variant=2&stake=500&isPrivate=0&password=&action=createGame"], s.Queued);
        // An answer with no events finishes the request under way, so that the queued one goes out
        // next.
        s.Answer("[]");
        Assert.Equal("variant=2&stake=500&isPrivate=0&password=&action=createGame&session=s1&player=p1&game=",
            TestScene.Query(s.NextRequest()).WithoutR());
    }

    /// <summary>
    /// The deck goes by its exact text: "32 карты" gives variant 2, and the other texts tried, one
    /// in capitals included, give 1. The stake is neither checked nor trimmed, just form encoded: a
    /// space becomes +, &amp; becomes %26, and a Cyrillic letter its UTF-8 bytes in lower case hex,
    /// so ф is %d1%84.
    /// </summary>
    [Theory]
    [InlineData("24 карты", "100", "variant=1&stake=100")]
    [InlineData("32 карты", "100", "variant=2&stake=100")]
    [InlineData("32 КАРТЫ", "100", "variant=1&stake=100")]
    [InlineData("", "100", "variant=1&stake=100")]
    [InlineData("24 карты", "", "variant=1&stake=")]
    [InlineData("24 карты", " 5 фишек&", "variant=1&stake=+5+%d1%84%d0%b8%d1%88%d0%b5%d0%ba%26")]
    public void The_create_request_maps_the_deck_text_and_sends_the_stake_as_typed(string deck, string stake, string start)
    {
        var s = InLobby();
        // Set before the dialog opens, which works because opening it keeps the deck text as it
        // stands.
        s.E(CreatePanel + "/variant/variantText").Text = deck;
        s.Tap("selector/header/createButton");
        s.Type(CreatePanel + "/stake", stake);
        s.Tap(CreatePanel + "/create");
        s.Answer("[]");

        Assert.Equal(start + "&isPrivate=0&password=&action=createGame&session=s1&player=p1&game=",
            TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void Closing_the_dialog_sends_nothing()
    {
        var s = InLobby();
        s.Tap("selector/header/createButton");
        s.Tap(CreatePanel + "/close");
        Assert.False(s.Shown(CreateDialog));
        s.Tap("selector/header/createButton");
        // A second way out besides the close button: ExitDialog, called directly on the
        // controller, hides the dialog and queues nothing either.
        s.E("gameController").Get<Fourhand.Client.Session.GameController>().ExitDialog();
        Assert.False(s.Shown(CreateDialog));
        Assert.Empty(s.Queued);
    }

    [Fact]
    public void A_created_table_is_entered_at_once()
    {
        var s = InLobby();
        s.Send(Event("gameCreatedP", """{"game":42}"""));

        Assert.Equal(["password=&action=enterGame"], s.Queued);
        // The queued text does not name the table. The transport adds game=42 from this id, so the
        // id has to be set before the request goes out.
        Assert.Equal("42", s.Transport.gameId);
        Assert.False(s.Shown(View));
        Assert.True(s.Shown("playGround"));
        Assert.Equal("password=&action=enterGame&session=s1&player=p1&game=42", TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void The_enter_button_switches_to_the_table_view_before_any_answer()
    {
        var s = WithTable();
        s.Tap(Card(0) + "/enterButton");

        Assert.False(s.Shown(View));
        Assert.True(s.Shown("playGround"));
        // Nothing of a game lies over the table before its answer: no result, no question.
        Assert.Null(s.Scene.TopDialogPanel());
        Assert.Equal("7", s.Transport.gameId);
        Assert.Equal(["password=&action=enterGame"], s.Queued);
    }

    /// <summary>What belongs to a game and must not be seen before one: cards, rings, countdowns, marks, piles, banners.</summary>
    public static TheoryData<string> GameParts => new()
    {
        "alerts/offlineBanner", "playGround/yourTurn", "playGround/lastTrick", "playGround/header/messageButton/unread",
        "playGround/hand/card1", "playGround/hand/card8", "playGround/hand/pad1", "playGround/hand/card1/playable",
        "playGround/hand/card1/blackout", "playGround/hand/card1/exchange", "playGround/hand/card1/cameIn",
        "playGround/moves/move1", "playGround/moves/move1/pending", "playGround/piles/pile1/trick1",
        "playGround/seat1/turn", "playGround/seat1/spot", "playGround/seat1/spot/timer",
    };

    [Theory, MemberData(nameof(GameParts))]
    public void A_table_entered_shows_nothing_of_a_game_before_its_answer(string part)
    {
        var s = WithTable();
        s.Tap(Card(0) + "/enterButton");
        Assert.True(s.Shown("playGround"));
        // Both the part's own flag and its ancestors are asked, so a mark may be switched on as
        // long as the card above it is hidden. Parent is taken as present, so a listed part must
        // not be a root.
        Assert.False(s.E(part).Shown && s.E(part).Parent!.ShownInTree, part + " is shown");
    }

    [Fact]
    public void A_free_seat_asks_for_it_and_the_lobby_stays()
    {
        var s = WithTable();
        s.Tap(Card(0) + "/spot3");

        Assert.Equal(["password=&spot=3&action=seizeGame"], s.Queued);
        // The tap itself sets the id, before any answer, and so the request below carries game=7.
        Assert.Equal("7", s.Transport.gameId);
        Assert.True(s.Shown(View));
        Assert.Equal("password=&spot=3&action=seizeGame&session=s1&player=p1&game=7", TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void A_taken_seat_sends_nothing()
    {
        var s = WithTable();
        // The event names both table and spot: seat 3 of table 7 is now taken, and a tap on it no
        // longer asks for anything.
        s.Send(Event("spotSeizedA", """{"game":7,"spot":3}"""));
        s.Tap(Card(0) + "/spot3");

        Assert.Empty(s.Queued);
        Assert.Equal("", s.Transport.gameId);
        // The answer lets anything still waiting go out, so the check after it covers requests
        // sent as well as queued.
        s.Answer("[]");
        Assert.DoesNotContain(s.ActionQueries, q => q.Contains("seizeGame", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("gameNotCreatedP", "glass", "У Вас не хватает фишек.")]
    [InlineData("gameNotCreatedP", "limit", "Достигнут лимит столов.")]
    [InlineData("notSeizeGameAbilityP", "glass", "У Вас не хватает фишек.")]
    [InlineData("notSeizeGameAbilityP", "outlaw", "У Вас сговор с игроком.")]
    [InlineData("notSeizeGameAbilityP", "tournament10000", "У Вас должно быть 1000 фишек.")]
    [InlineData("notSeizeGameAbilityP", "close", "Стол закрылся.")]
    public void A_refusal_shows_its_reason(string name, string reason, string message)
    {
        var s = InLobby();
        s.Send(Event(name, $$"""{"reason":"{{reason}}"}"""));

        Assert.True(s.Shown(ErrorDialog));
        Assert.Equal(message, s.Text(ErrorText));
        s.Tap(ErrorDialog + "/panel/ok");
        Assert.False(s.Shown(ErrorDialog));
    }

    /// <summary>
    /// Reasons are matched by exact case and separately for each event: Limit is not limit, and
    /// outlaw, which has a message when a seat is refused, has none when a table is not created.
    /// </summary>
    [Theory]
    [InlineData("gameNotCreatedP", "Limit")]
    [InlineData("gameNotCreatedP", "outlaw")]
    [InlineData("notSeizeGameAbilityP", "limit")]
    [InlineData("notSeizeGameAbilityP", "")]
    public void An_unknown_reason_shows_the_dialog_with_its_previous_text(string name, string reason)
    {
        var s = InLobby();
        // Puts a known text into the dialog first, so that a text left in place can be told from a
        // new one.
        s.Send(Event("notSeizeGameAbilityP", """{"reason":"close"}"""));
        s.Tap(ErrorDialog + "/panel/ok");

        s.Send(Event(name, $$"""{"reason":"{{reason}}"}"""));
        Assert.True(s.Shown(ErrorDialog));
        Assert.Equal("Стол закрылся.", s.Text(ErrorText));
    }

    [Fact]
    public void A_refused_seat_leaves_the_asked_table_in_the_transport()
    {
        var s = WithTable();
        s.Tap(Card(0) + "/spot2");
        s.Answer("[]");
        s.Send(Event("notSeizeGameAbilityP", """{"reason":"glass"}"""));

        // A refusal does not undo what the tap set: the id of the table asked for stays, though
        // the player is still in the lobby.
        Assert.Equal("7", s.Transport.gameId);
        Assert.True(s.Shown(View));
    }
}

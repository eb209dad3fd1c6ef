/*
 * Takes the client through a lobby entry and the header buttons, then reads back the identifiers
 * held by the transport, the texts and visibility on screen, and the next request. A test builds
 * its own scene, in the lobby or at a table, feeds it server events as JSON and taps elements by
 * their path. No state passes between tests, so only the order of sends, taps and checks within
 * one test matters.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Lobby.LobbyScene;

namespace Fourhand.Client.Tests.Lobby;

public class LobbyEntryTests
{
    [Fact]
    public void Entering_the_lobby_sets_the_session_and_draws_the_header()
    {
        var s = InLobby();

        Assert.Equal(("s1", "p1", ""), (s.Transport.sessionId, s.Transport.playerId, s.Transport.gameId));
        Assert.Equal("Оля Петрова", s.Text("selector/header/profile/nameText"));
        Assert.Equal("1000", s.Text("selector/header/profile/glassText"));
        Assert.Equal("Онлайн: 17", s.Text("selector/header/playersText"));
        Assert.Equal("Игры: 3", s.Text("selector/playerInfoDialog/panel/playerInfoPlayed"));
        Assert.Equal("Фишки: 1000", s.Text("selector/playerInfoDialog/panel/playerInfoGlass"));
        Assert.True(s.Shown("selector"));
        Assert.False(s.Shown("playGround"));

        var photo = Assert.Single(s.Images.Requests);
        // The picture is compared by reference and only after the clock has moved on from Succeed,
        // so a copied picture would fail the check.
        Assert.Equal("http://pic/1.png", photo.Url);
        var picture = FakeImages.Square(50, 50);
        photo.Succeed(picture);
        s.Advance(0.05);
        Assert.Same(picture, s.E("selector/header/profile/image").Picture);

        Assert.StartsWith("action=updateStatus&session=s1&player=p1&game=&r=", s.NextRequest().Url.Split('?')[1]);
    }

    [Fact]
    public void A_later_entry_replaces_the_identifiers_shows_the_lobby_and_keeps_a_missing_last_name_blank()
    {
        // Starting at a table hides the lobby first, so finding it shown later can only come from
        // the event. The event's player has no last name, which leaves the name text as "Ян" with
        // its separating space.
        var s = TestScene.Start(atTable: true);
        Assert.False(s.Shown("selector"));

        s.Send(Event("selectorEnteredP",
            """{"sessionId":"s7","playerId":"p8","gameId":"","player":{"first_name":"Ян"},"glass":5,"played":0,"players":2}"""));

        Assert.Equal(("s7", "p8", ""), (s.Transport.sessionId, s.Transport.playerId, s.Transport.gameId));
        Assert.Equal("Ян ", s.Text("selector/header/profile/nameText"));
        Assert.Equal("Онлайн: 2", s.Text("selector/header/playersText"));
        Assert.True(s.Shown("selector"));
        Assert.False(s.Shown("playGround"));
        Assert.StartsWith("action=updateStatus&session=s7&player=p8&game=&r=", s.NextRequest().Url.Split('?')[1]);
    }

    [Fact]
    public void The_server_asking_to_leave_queues_one_leaveGame_and_changes_nothing_on_screen()
    {
        var s = InLobby();
        s.Send(Event("enterSelectorP", """{"game":4,"reason":"x"}"""));

        // The queue holds the bare action; session, player, game and r join it in the address. The
        // event names game 4, yet the request carries the transport's empty game.
        Assert.Equal(["action=leaveGame"], s.Queued);
        Assert.True(s.Shown("selector"));
        Assert.StartsWith("action=leaveGame&session=s1&player=p1&game=&r=", s.NextRequest().Url.Split('?')[1]);
    }

    [Fact]
    public void The_header_opens_the_player_information_and_carries_quit_and_reload()
    {
        var s = InLobby();
        s.Tap("selector/header/infoButton");
        Assert.True(s.Shown("selector/playerInfoDialog"));
        s.Tap("selector/playerInfoDialog/panel/close");
        Assert.False(s.Shown("selector/playerInfoDialog"));

        s.Tap("selector/header/exitButton");
        Assert.Equal(1, s.App.Quits);
        s.Tap("selector/header/reloadButton");
        Assert.Equal(1, s.App.Reloads);
    }
}

/*
 * Checks what the gameEnteredP event does: it fills the header and the player's information, sets
 * the identifiers used for polling, and asks for the player's picture. Entered builds the event
 * with defaults, and each test overrides just the values it looks at. The picture comes in
 * separately, when the test lets the image request succeed.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Table.TableFixture;

namespace Fourhand.Client.Tests.Table;

public class TableEntryTests
{
    private const string Header = "playGround/header";

    /// <summary>
    /// The fragment brings its own comma, so an empty one leaves the key out and the JSON stays
    /// valid. A missing variant gives the same trump as 2.
    /// </summary>
    [Theory]
    [InlineData("\"variant\":1,", "Козырь: крести")]
    [InlineData("\"variant\":2,", "Козырь: буби")]
    [InlineData("", "Козырь: буби")]
    public void The_variant_decides_the_trump_line(string variant, string trump)
    {
        var s = AtTable();
        s.Push(Entered(variant: variant));
        Assert.Equal(trump, s.Text(Header + "/trumpText"));
    }

    [Fact]
    public void Entering_fills_the_header_switches_views_and_sets_the_identifiers_for_the_next_poll()
    {
        var s = AtTable();
        // Identifiers of their own, so that keeping the lobby's would show in the next poll.
        s.Push(Ev("gameLeavedG"), Entered(game: 57, last: "", stake: 0, played: 0, session: "s-57", player: "p-57"));
        Assert.True(s.Shown("playGround"));
        Assert.False(s.Shown("selector"));
        // The name is first name, space, last name; with an empty last name the space stays.
        Assert.Equal("Оля ", s.Text(Header + "/profile/nameText"));
        Assert.Equal("1000", s.Text(Header + "/profile/glassText"));
        // Zero is written out as a number, for the stake as for the games, and not left blank.
        Assert.Equal("Ставка: 0", s.Text(Header + "/stakeText"));
        Assert.Equal("Игры: 0", s.Text("playGround/playerInfoDialog/panel/playerInfoPlayed"));
        Assert.Equal("Фишки: 1000", s.Text("playGround/playerInfoDialog/panel/playerInfoGlass"));
        Assert.Equal(("s-57", "p-57", "57"), (s.Transport.sessionId, s.Transport.playerId, s.Transport.gameId));
        Assert.Equal("http://pic/1.png", s.Images.Requests.Last().Url);

        // The poll half a second later must already carry the new identifiers.
        s.Advance(0.5);
        Assert.Equal("action=updateStatus&session=s-57&player=p-57&game=57", s.LastQuery.WithoutR());
    }

    [Fact]
    public void The_header_picture_arrives_later_and_the_profile_control_opens_the_players_information()
    {
        var s = AtTable();
        // Takes the newest request for this address, since the lobby's picture may have asked for
        // the same one.
        s.Images.Requests.Last(r => r.Url == "http://pic/1.png").Succeed(FakeImages.Square(50, 50, "me"));
        // The finished image reaches the element only once a frame has run.
        s.Advance(0.01);
        Assert.Equal("me", s.E(Header + "/profile/image").Picture?.Name);

        s.Tap(Header + "/profile");
        Assert.True(s.Shown("playGround/playerInfoDialog"));
        Assert.Equal("Игры: 3", s.Text("playGround/playerInfoDialog/panel/playerInfoPlayed"));
        s.Tap("playGround/playerInfoDialog/panel/ok");
        Assert.False(s.Shown("playGround/playerInfoDialog"));
    }
}

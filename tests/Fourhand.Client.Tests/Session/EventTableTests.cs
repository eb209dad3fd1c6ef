/*
 * Checks the table of event names in EventFactory against the handler and controller types of a
 * scene, and checks that a listed set of events leaves the scene as it was. The table tests
 * resolve a name through GetEvent, then run the handler on the controllers of a scene started for
 * that name alone. The other tests bring a scene to a known state, take a SceneState snapshot,
 * send the events as one server answer and compare with a second snapshot.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;
using Fourhand.Client.Tests.Table;

namespace Fourhand.Client.Tests.Session;

public class EventTableTests
{

    /// <summary>
    /// Ordinal order gives the test cases the same sequence under any culture.
    /// </summary>
    public static TheoryData<string> Names => new(EventFactory.Names.Order(StringComparer.Ordinal));

    [Fact]
    public void The_table_holds_77_names()
    {
        // The count is pinned, so adding or dropping an event means changing this number too.
        Assert.Equal(77, EventFactory.Names.Count);
        // Lookup minds the case of the first letter, and an unknown name gives null rather than an
        // exception.
        Assert.Null(EventFactory.GetEvent("SpotSeizedG", new ListLog()));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_name_has_its_handler_and_its_controller_on_the_controller_object(string name)
    {
        var log = new ListLog();
        var handler = EventFactory.GetEvent(name, log);
        Assert.NotNull(handler);
        Assert.Empty(log.Lines);
        // The handler type is the event name with its first letter raised: spotReleasedA must give
        // SpotReleasedA.
        Assert.Equal(char.ToUpperInvariant(name[0]) + name[1..], handler.GetType().Name);

        var s = TestScene.Start();
        // Two controller types do not follow the pattern of handler name plus Controller, so their
        // exact type names are listed here.
        var controllerName = name switch
        {
            "seizeSpotAbilityP" => "SeizeSpotAilityPController",
            "putCardAbilityP" => "PutCardAbilityPContoller",
            _ => handler.GetType().Name + "Controller",
        };
        Assert.Contains(s.Controllers.Components, c => c.GetType().Name == controllerName);

        // Whatever the handler reaches on the controller object is there; an empty payload may
        // still fail inside a controller that reads it, which is the error path's business.
        try
        {
            handler.DoEvent(new DataObject(), s.Controllers);
        }
        catch (MissingComponentException ex)
        {
            Assert.Fail(name + ": " + ex.Message);
        }
#pragma warning disable CA1031
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    /// <summary>The events the client accepts and does nothing with, whatever their payload.</summary>
    private static readonly string[] Quiet =
    [
        "spotReleasedA", "gameEnteredG", "gameLeavedG", "secondSpotSeizedP", "spotOutedG", "spotReleasedG", "spotSeizedS",
        "cardGivenG", "deckShiftedG", "giveCardsAbilityG", "hookDefinedG", "moveDefinedP", "hasLadiesGivenP", "noLadiesBothG",
        "gameEggedG", "gameGivenG", "gameStartedP", "roundStartedS", "roundStoppedG", "roundStoppedS",
        "respectPowerChangedP", "ratingChangedG",
    ];

    private const string Junk =
        """{"spot":2,"number":3,"game":9,"glass":5,"played":4,"deck":7,"card":70,"time":12,"stake":300,"position":1,"text":"x","variant":2,"sessionId":"other","playerId":"other","player":{"first_name":"Чужой","photo_50":"http://pic/other.png"}}""";

    [Fact]
    public void Events_that_change_nothing_leave_a_busy_table_exactly_as_it_was()
    {
        var s = TableFixture.Full();
        s.Push(
            """{"event1":"cardGivenP","data":{"number":1,"deck":5,"card":50}}""",
            """{"event1":"putCardAbilityP","data":{"number":1}}""",
            """{"event1":"cardMovedG","data":{"position":1,"spot":2,"deck":9}}""",
            """{"event1":"messageSentG","data":{"spot":3,"text":"привет"}}""",
            """{"event1":"roundStartedG","data":{"spot":4,"time":30}}""");
        s.NextRequest();
        var before = SceneState.Of(s);

        s.Answer("[" + string.Join(",", Quiet.Select(n => "{\"event1\":\"" + n + "\",\"data\":" + Junk + "}")) + "]");

        // An unknown name or a throwing handler would leave a report, so an empty list shows that
        // the events were accepted, not refused.
        Assert.Empty(s.ErrorReports);
        Assert.Equal(before, SceneState.Of(s));
    }

    [Fact]
    public void A_listed_table_seat_release_changes_nothing_in_the_lobby()
    {
        var s = TestScene.Start(atTable: false);
        s.Answer("""[{"event1":"gameCreatedA","data":{"game":3,"variant":1,"stake":100,"spots":[1,2,3,4]}},{"event1":"spotSeizedA","data":{"game":3,"spot":2}}]""");
        s.NextRequest();
        var before = SceneState.Of(s);
        // This releases the very seat taken in the setup, so a handler that freed it would make
        // the snapshots differ.
        s.Answer("""[{"event1":"spotReleasedA","data":{"game":3,"spot":2}}]""");
        Assert.Empty(s.ErrorReports);
        Assert.Equal(before, SceneState.Of(s));
    }
}

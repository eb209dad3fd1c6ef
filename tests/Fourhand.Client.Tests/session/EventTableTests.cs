/*
 * Checks the table that leads from an event name in a server answer to its handler. For each name
 * in EventFactory.Names a theory case looks the handler up, finds the matching controller on a
 * started scene, then runs the handler with an empty payload. In that last step only a
 * MissingComponentException fails the test.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class EventTableTests
{

    public static TheoryData<string> Names => new(EventFactory.Names.Order(StringComparer.Ordinal));

    [Fact]
    public void The_table_holds_77_names()
    {
        Assert.Equal(77, EventFactory.Names.Count);
        // A name the table does not hold gives null, not an exception; this one begins with a
        // capital.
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
        Assert.Equal(char.ToUpperInvariant(name[0]) + name[1..], handler.GetType().Name);

        var s = TestScene.Start();
        // The usual rule takes the handler's class name plus Controller, so spotReleasedA needs
        // SpotReleasedA and SpotReleasedAController. The two classes listed here are spelled
        // otherwise and would not be found by it.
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

    [Fact]
    public void A_listed_table_seat_release_changes_nothing()
    {
        var s = TestScene.Start(atTable: false);
        s.Answer("""[{"event1":"spotReleasedA","data":{"game":3,"spot":2}}]""");
        Assert.Empty(s.ErrorReports);
    }
}

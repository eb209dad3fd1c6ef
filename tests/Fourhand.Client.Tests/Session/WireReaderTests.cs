/*
 * Pins how WireReader turns the server's JSON array into event objects: absent members and null
 * records, lists or strings become defaults, names match exactly, and malformed or wrongly typed
 * input throws a JsonException. Two theories use System.Text.Json as the reference, giving it the
 * same body after WrapToClass has made an object of it. Other tests play answers through a
 * TestScene to see that the handlers cope with the resulting records and run in array order.
 * Bodies are read both as text and as UTF-8 bytes, since a request can hold its answer in either
 * form.
 */
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class WireReaderTests
{
    [Fact]
    public void The_answer_is_wrapped_unchecked()
    {
        Assert.Equal("""{ "eventObjects": [{"data":{},"event1":"gameEggedG"}]}""",
            Transport.WrapToClass("""[{"data":{},"event1":"gameEggedG"}]""", "eventObjects"));
        // An empty body gives text that is not valid JSON: the wrapper only joins strings, so the
        // error surfaces when the result is parsed.
        Assert.Equal("""{ "x": }""", Transport.WrapToClass("", "x"));
    }

    [Fact]
    public void Missing_members_read_as_defaults_and_unread_ones_parse()
    {
        // The nested values under "x" and "unknown" have to be skipped whole; stopping inside one
        // would make the reader lose its place and misread friendsList after it.
        var w = WireReader.Read("""
            [{"event1":"a","data":{"glass":5,"respect":3,"coins":1,"presents":[{"x":[1,{}]}],"unknown":{"deep":[null]},
              "friendsList":[{"player":{"first_name":"Иван"},"online":true,"presents":[]}]}},
             {"event1":"b"}]
            """);
        Assert.Equal(["a", "b"], w.eventObjects.Select(e => e.event1));
        var d = w.eventObjects[0].data;
        Assert.Equal(5, d.glass);
        // The first event carries no player of its own, yet d.player is an object with empty
        // strings, so a handler can read through it without a null check. The name inside
        // friendsList must not end up here.
        Assert.Equal("", d.player.first_name);
        Assert.Equal("Иван", d.friendsList[0].player.first_name);
        // This event has no data member at all and still gets a complete record.
        var empty = w.eventObjects[1].data;
        Assert.Equal(("", "", 0, false), (empty.sessionId, empty.player4.photo_50, empty.spot, empty.isTrade));
        Assert.Empty(empty.cards);
        Assert.Empty(empty.spots);
        Assert.Empty(WireReader.Read("[]").eventObjects);
    }

    [Fact]
    public void Members_are_matched_by_their_exact_name()
    {
        // In the first event the outer names differ in case, so the whole data record is passed
        // over, glass included. In the second the outer names match and just the inner ones fail.
        var w = WireReader.Read("""
            [{"Event1":"spotSeizedG","DATA":{"glass":5}},
             {"event1":"gameEggedG","data":{"Glass":5,"SessionId":"s9","player":{"First_Name":"Иван"}}}]
            """);
        Assert.Equal(("", 0), (w.eventObjects[0].event1, w.eventObjects[0].data.glass));
        var d = w.eventObjects[1].data;
        Assert.Equal((0, "", ""), (d.glass, d.sessionId, d.player.first_name));
    }

    [Fact]
    public void A_null_in_place_of_a_record_or_list_reads_as_an_empty_one()
    {
        var w = WireReader.Read("""
            [{"event1":"a","data":{"player":null,"player1":null,"cards":[null],"spots":null,"presents":null,"text":null,
              "friendsList":[null,{"player":null,"presents":[null]}]}},
             null,
             {"event1":null,"data":null}]
            """);
        // A null element keeps its place: three entries give three events, the middle one with an
        // empty name. Dropping it would shift the indexes used below.
        Assert.Equal(3, w.eventObjects.Count);
        var d = w.eventObjects[0].data;
        Assert.Equal("", d.player.first_name);
        Assert.Equal("", d.player1.last_name);
        // The same holds inside lists: "cards":[null] reads as one card whose number is 0, not as
        // an empty list.
        Assert.Equal(0, d.cards.Single().card);
        Assert.Empty(d.spots);
        Assert.Empty(d.presents);
        Assert.Equal("", d.text);
        Assert.Equal("", d.friendsList[0].player.first_name);
        Assert.Equal("", d.friendsList[1].player.photo_50);
        Assert.NotNull(d.friendsList[1].presents.Single());
        Assert.Equal("", w.eventObjects[1].event1);
        Assert.NotNull(w.eventObjects[2].data.player);
        Assert.Empty(WireReader.Read("null").eventObjects);
    }

    [Fact]
    public void A_handler_given_null_records_runs_on_defaults()
    {
        var s = TestScene.Start(atTable: false);
        s.Answer("""[{"event1":"selectorEnteredP","data":{"sessionId":"s3","playerId":"p3","gameId":"g7","player":null}}]""");
        Assert.Empty(s.ErrorReports);
        Assert.Equal(("s3", "p3", "g7"), (s.Transport.sessionId, s.Transport.playerId, s.Transport.gameId));
        // The ids taken from the event must already be in the next request; WithoutR strips the
        // random parameter so the rest can be compared.
        Assert.Equal("action=updateStatus&session=s3&player=p3&game=g7", TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void An_answer_kept_as_bytes_is_read_from_them_as_from_its_text()
    {
        const string body = """[{"event1":"selectorEnteredP","data":{"sessionId":"s3","playerId":"p3","gameId":"g7","player":{"first_name":"Иван"}}}]""";
        var fromBytes = WireReader.Read(System.Text.Encoding.UTF8.GetBytes(body));
        Assert.Equal("Иван", fromBytes.eventObjects.Single().data.player.first_name);
        // Input that breaks off must throw even though one complete record was read before the
        // end.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => WireReader.Read("[{}"u8));

        var s = TestScene.Start(atTable: false);
        var r = s.NextRequest();
        r.Succeed(200, System.Text.Encoding.UTF8.GetBytes(body));
        // Proves the body really is held as bytes; otherwise the rest would merely repeat the text
        // route.
        Assert.NotNull(r.BodyUtf8);
        // The answer is taken up by the scene's frame, so the ids are compared after it.
        s.Scene.Frame();
        Assert.Empty(s.ErrorReports);
        Assert.Equal(("s3", "p3", "g7"), (s.Transport.sessionId, s.Transport.playerId, s.Transport.gameId));
    }

    [Fact]
    public void Events_are_handled_in_the_order_of_the_array()
    {
        var s = TestScene.Start();
        s.Answer("""[{"event1":"profileTimedP","data":{"time":1}},{"event1":"profileTimedP","data":{"time":2}}]""");
        // Both events write the same field, so the value left behind tells the order: 2 if the
        // array's order is kept, 1 if reversed.
        Assert.Equal(2, s.Controller<Fourhand.Client.Table.ProfileTimedPController>().profileTime);
    }

    /// <summary>
    /// System.Text.Json passes over public fields by default; IncludeFields makes it fill those of
    /// the event classes, without which the comparison would be between defaults.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Platform = new() { IncludeFields = true };

    /// <summary>What the platform's deserialiser makes of the same wrapped text, for a side-by-side look.</summary>
    private static ArrayWraper? ByPlatform(string body) =>
        System.Text.Json.JsonSerializer.Deserialize<ArrayWraper>(Transport.WrapToClass(body, "eventObjects"), Platform);

    /// <summary>
    /// Null is accepted for a record, list or string but not for a number, nor as an element of
    /// spots. 3000000000 is above the int limit of 2147483647, and 1.5 is no integer. Comments and
    /// trailing commas are refused by the platform's default options. "[]]" and "[] x" fail because
    /// something follows the array where the wrapping object should close.
    /// </summary>
    [Theory]
    [InlineData("""[{"data":{"glass":"many"}}]""")]
    [InlineData("""[{"data":{"glass":1.5}}]""")]
    [InlineData("""[{"data":{"glass":null}}]""")]
    [InlineData("""[{"data":{"glass":3000000000}}]""")]
    [InlineData("""[{"data":{"isTrade":1}}]""")]
    [InlineData("""[{"data":{"text":5}}]""")]
    [InlineData("""[{"event1":["a"]}]""")]
    [InlineData("""[{"data":{"spots":{}}}]""")]
    [InlineData("""[{"data":{"spots":[null]}}]""")]
    [InlineData("""[{"data":{"player":5}}]""")]
    [InlineData("""[{"data":{"presents":[5]}}]""")]
    [InlineData("""[{"data":{"friendsList":[{"online":"yes"}]}}]""")]
    [InlineData("""[{"data":{"cards":[{"deck":"1"}]}}]""")]
    [InlineData("""[5]""")]
    [InlineData("""{"event1":"a"}""")]
    [InlineData("""/* x */ []""")]
    [InlineData("""[]]""")]
    [InlineData("""[] x""")]
    [InlineData("""[{"data":{}""")]
    [InlineData("""[{"data":{"glass":1,}}]""")]
    public void What_the_platform_refuses_is_refused(string body)
    {
        // The platform is asked first, so a body it accepts shows up as a wrong row and not as a
        // fault of the reader.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => ByPlatform(body));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => WireReader.Read(body));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => WireReader.Read(System.Text.Encoding.UTF8.GetBytes(body)));
    }

    [Theory]
    [InlineData("""[{"\u0065vent1":"a","data":{"\u0067lass":-7,"player":{"first_\u006eame":"\u0418"}}}]""", "a", -7, "И")]
    [InlineData("""[{"event1":"a","event1":"b","data":{"glass":1},"data":{"played":2}}]""", "b", 0, "")]
    [InlineData("""[{"event1":"c"}], "eventObjects": [{"event1":"d","data":{"glass":2147483647,"player":{"first_name":"Ян","id_data":-1}}}]""", "d", 2147483647, "Ян")]
    [InlineData("""[{"x":{"event1":"no","data":[{"glass":9}]},"event1":"e","data":{"extra":[[1,{"glass":9}],null,true],"glass":4,"y":{}}}]""", "e", 4, "")]
    [InlineData(" \r\n[ {\"event1\" : \"f\" , \"data\" : { \"glass\" : 0 } } ] \n", "f", 0, "")]
    public void What_the_platform_reads_is_read_alike(string body, string name, int glass, string firstName)
    {
        var platform = ByPlatform(body)!.eventObjects.Single();
        var read = WireReader.Read(body).eventObjects.Single();
        // The platform's player may be null where the reader supplies an empty record, so its name
        // is folded to "" before comparing.
        Assert.Equal((name, glass, firstName), (platform.event1, platform.data.glass, platform.data.player?.first_name ?? ""));
        Assert.Equal((name, glass, firstName), (read.event1, read.data.glass, read.data.player.first_name));
        Assert.Equal(platform.data.played, read.data.played);
    }
}

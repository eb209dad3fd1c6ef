/*
 * Tests both ends of a recording: Recording.Parse, which turns bytes into requests and steps or
 * refuses them with a reason, and MemoryRecordingSink, which keeps written lines in a compact form
 * and gives them back. The sink tests build the expected bytes beside each write and compare the
 * whole content, so one lost or changed byte fails them.
 */
using System.Text;
using Fourhand.Client.Replay;

namespace Fourhand.Client.Tests.Replay;

/// <summary>A recording read back: what a crash leaves is taken up to its last whole frame; a file that is not one is refused with the line.</summary>
public class RecordingTests
{
    private const string Head = """{"t":0,"fourhand":1,"device":"d","playerName":"Оля"}""" + "\n";

    private static Recording Read(string text) => Recording.Parse(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Lines_after_the_last_frame_and_a_torn_last_line_are_left_out()
    {
        var r = Read(Head + """{"t":0,"req":1,"url":"http://h/a?session=***"}""" + "\n" + """{"t":0,"frame":1}""" + "\n"
                     + """{"t":0.5,"ans":1,"status":200,"body":"[]"}""" + "\n" + """{"t":0.5,"req":""");
        Assert.Equal(("d", "Оля"), (r.Device, r.Settings["playerName"]));
        Assert.Single(r.Requests);
        Assert.Single(r.Steps);
        // One is counted, although both a whole line and a torn piece follow the frame.
        Assert.Equal(1, r.LinesCut);
    }

    /// <summary>
    /// Many cases end with a good frame line, because lines after the last frame are left out and
    /// the bad one might otherwise go unjudged. The version is checked without that: 1.5 is refused
    /// with no frame present. Requests count from 1, so a first request numbered 2 is out of order.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("not json\n", "line 1 of the recording is not JSON")]
    [InlineData("[1]\n", "line 1 of the recording is not a JSON object")]
    [InlineData("""{"t":0,"frame":1}""" + "\n", "not the first line of a Fourhand recording")]
    [InlineData("""{"t":0,"fourhand":1.5}""" + "\n", "version 1.5")]
    [InlineData("""{"t":0,"fourhand":2}""" + "\n" + """{"t":0,"frame":1}""" + "\n", "recordings of version 2 cannot be replayed")]
    [InlineData(Head + """{"t":0,"req":2,"url":"u"}""" + "\n" + """{"t":0,"frame":1}""" + "\n", "line 2 of the recording cannot be read: request 2 out of order")]
    [InlineData(Head + """{"t":0,"ans":1,"status":200,"body":""}""" + "\n" + """{"t":0,"frame":1}""" + "\n", "answer 1 to no request")]
    [InlineData(Head + """{"t":0,"picDone":0,"w":1,"h":1}""" + "\n" + """{"t":0,"frame":1}""" + "\n", "picture 0 never asked for")]
    [InlineData(Head + """{"t":"soon","frame":1}""" + "\n", "line 2 of the recording cannot be read")]
    [InlineData(Head + """{"t":0,"in":"wave","x":1,"y":1}""" + "\n" + """{"t":0,"frame":1}""" + "\n", "unknown input \"wave\"")]
    public void What_is_not_a_recording_is_refused_with_its_line(string text, string reason)
    {
        var e = Assert.Throws<RecordingException>(() => Read(text));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_memory_sink_gives_back_every_line_as_written_and_stops_whole_at_its_bound()
    {
        var sink = new MemoryRecordingSink(maxBytes: 300_000);
        var expected = new List<byte>();
        void Line(string text)
        {
            // The sink adds the line end itself, so only the expected bytes get one here.
            sink.WriteLine(Encoding.UTF8.GetBytes(text));
            expected.AddRange(Encoding.UTF8.GetBytes(text + "\n"));
        }
        for (var i = 0; i < 3000; i++) Line("{\"t\":" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"frame\":\"Оля\"}");
        Assert.Equal(expected, sink.ToArray());
        // Read back in the middle, it goes on whole; what it keeps is far smaller than what it holds.
        Line(new string('x', 100_000));
        Line("{}");
        Assert.Equal(expected, sink.ToArray());
        // About 183,000 bytes have been written by now, and the sink may hold at most a fifth of
        // that.
        Assert.InRange(sink.HeldBytes, 1, expected.Count / 5);

        // The bound counts bytes as written, not as held: 183,000 and 200,000 pass 300,000, though
        // far less is kept. The line that does not fit is dropped whole, so the expected bytes
        // stay as they were.
        sink.WriteLine(new byte[200_000]);
        Assert.True(sink.Full);
        Assert.Equal(expected, sink.ToArray());
    }

    [Fact]
    public void A_recording_that_hardly_compresses_reads_back_whole_across_many_pieces()
    {
        var sink = new MemoryRecordingSink();
        var expected = new List<byte>();
        // A fixed seed keeps the data the same from run to run.
        var random = new Random(7);
        var bytes = new byte[3000];
        for (var i = 0; i < 100; i++)
        {
            random.NextBytes(bytes);
            // Base64 turns the 3000 random bytes into 4000 characters that carry 6 bits each, so
            // compression can save only about a quarter.
            var line = Encoding.UTF8.GetBytes("{\"t\":0,\"body\":\"" + Convert.ToBase64String(bytes) + "\"}");
            sink.WriteLine(line);
            expected.AddRange(line);
            expected.Add((byte)'\n');
        }
        // The 100 lines make about 400,000 bytes and must still hold more than 196,608 after
        // compression; otherwise the data would be too small to test many pieces. The second
        // argument prints the real size on failure.
        Assert.True(sink.HeldBytes > 3 * 64 * 1024, sink.HeldBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, sink.ToArray());
    }
}

/*
 * Covers both ends of a recording: the parser that reads its JSON lines and the sinks that store
 * them. Parser tests build small recordings by hand, starting from Head, and check what is kept,
 * skipped or refused. Sink tests write lines and compare the stored bytes with an expected copy,
 * where a newline follows each line. The memory sink is also checked for its bound and for how
 * little it holds, the file sink for what another reader sees while it is still open.
 */
using System.Text;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Tests.Replay;

/// <summary>A recording read back: what a crash leaves is taken up to its last whole frame; a file that is not one is refused with the line.</summary>
public class RecordingTests
{
    /// <summary>
    /// The smallest first line the parser accepts, with its newline. It is a constant so that the
    /// InlineData attributes can build on it.
    /// </summary>
    private const string Head = """{"t":0,"fourhand":1,"device":"d","playerName":"Оля"}""" + "\n";

    private static Recording Read(string text) => Recording.Parse(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Lines_after_the_last_frame_and_a_torn_last_line_are_left_out()
    {
        var r = Read(Head + """{"t":0,"req":1,"url":"http://h/a?session=***"}""" + "\n" + """{"t":0,"frame":1}""" + "\n"
                     + """{"t":0.5,"ans":1,"status":200,"body":"[]"}""" + "\n" + """{"t":0.5,"req":""");
        // Two lines follow the frame, one whole and one torn, yet LinesCut is 1. The answer among
        // them must not become a step.
        Assert.Equal(("d", "Оля"), (r.Device, r.Settings["playerName"]));
        Assert.Single(r.Requests);
        Assert.Single(r.Steps);
        Assert.Equal(1, r.LinesCut);
    }

    [Fact]
    public void Every_kind_of_input_reads_back_by_its_name_across_blank_and_CRLF_lines_and_a_setting_that_is_no_text_is_left_out()
    {
        var r = Read("""{"t":0,"fourhand":1,"device":"d","uid":7,"baseURL":"http://h"}""" + "\n\n"
                     + """{"t":0.5,"in":"move","x":1,"y":2}""" + "\r\n" + """{"t":0.5,"in":"down","x":3,"y":4}""" + "\n \n"
                     + """{"t":0.5,"in":"up","x":3,"y":4}""" + "\n" + """{"t":0.5,"in":"text","x":3,"y":4,"text":"я"}""" + "\n"
                     + """{"t":0.5,"in":"backspace","x":3,"y":4}""" + "\n" + """{"t":0.5,"in":"key","x":3,"y":4,"text":"Enter"}""" + "\n"
                     + """{"t":0.75,"frame":1}""" + "\n");
        Assert.Equal([InputKind.Move, InputKind.Down, InputKind.Up, InputKind.Text, InputKind.Backspace, InputKind.Key],
            r.Steps.OfType<InputStep>().Select(i => i.Kind));
        Assert.Equal(("я", "Enter"), (r.Steps.OfType<InputStep>().ElementAt(3).Text, r.Steps.OfType<InputStep>().Last().Text));
        // The end is the time of the last frame, 0.75, not that of the last input, 0.5.
        Assert.Equal(0.75, r.EndTime);
        // The uid is the number 7, not a string, so it is missing from the settings while the
        // recording is still accepted.
        Assert.Equal(new Dictionary<string, string> { ["baseURL"] = "http://h" }, r.Settings);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("not json\n", "line 1 of the recording is not JSON")]
    [InlineData("[1]\n", "line 1 of the recording is not a JSON object")]
    [InlineData("""{"t":0,"frame":1}""" + "\n", "not the first line of a Fourhand recording")]
    [InlineData("""{"t":0,"fourhand":"1"}""" + "\n", "not the first line of a Fourhand recording")]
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
            // The sink adds the newline itself, so the expected copy has to add one for every
            // line.
            sink.WriteLine(Encoding.UTF8.GetBytes(text));
            expected.AddRange(Encoding.UTF8.GetBytes(text + "\n"));
        }
        for (var i = 0; i < 3000; i++) Line("{\"t\":" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"frame\":\"Оля\"}");
        Assert.Equal(expected, sink.ToArray());
        // Read back in the middle, it goes on whole; what it keeps is far smaller than what it holds.
        Line(new string('x', 100_000));
        Line("{}");
        Assert.Equal(expected, sink.ToArray());
        // The repeated lines compress well: about 183,000 bytes were written and at most a fifth
        // of that may be held.
        Assert.InRange(sink.HeldBytes, 1, expected.Count / 5);

        // About 183,000 bytes plus 200,000 passes the bound of 300,000. The bytes held are far
        // fewer, so the bound counts what is written, not what is held. The line that does not fit
        // is dropped whole.
        sink.WriteLine(new byte[200_000]);
        Assert.True(sink.Full);
        Assert.Equal(expected, sink.ToArray());
    }

    [Fact]
    public void A_recording_that_hardly_compresses_reads_back_whole_across_many_pieces()
    {
        var sink = new MemoryRecordingSink();
        var expected = new List<byte>();
        // A fixed seed gives the same bytes on every run. Random bytes in Base64 shrink only to
        // about three quarters, so roughly 400,000 written bytes stay well above the size checked
        // below.
        var random = new Random(7);
        var bytes = new byte[3000];
        for (var i = 0; i < 100; i++)
        {
            random.NextBytes(bytes);
            var line = Encoding.UTF8.GetBytes("{\"t\":0,\"body\":\"" + Convert.ToBase64String(bytes) + "\"}");
            sink.WriteLine(line);
            expected.AddRange(line);
            expected.Add((byte)'\n');
        }
        Assert.True(sink.HeldBytes > 3 * 64 * 1024, sink.HeldBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, sink.ToArray());
    }

    [Fact]
    public void The_file_sink_has_each_line_in_the_file_as_soon_as_written_and_nothing_after_it_is_closed()
    {
        var dir = Directory.CreateTempSubdirectory("fourhand-sink-").FullName;
        try
        {
            // The folder "new" does not exist yet, so the sink has to create it.
            var path = Path.Combine(dir, "new", "session.jsonl");
            string Read(string file)
            {
                // The sink still has the file open for writing, so the reader must allow that in
                // its share mode.
                using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(f, Encoding.UTF8);
                return reader.ReadToEnd();
            }
            using (var sink = new FileRecordingSink(path))
            {
                sink.WriteLine("{\"t\":0,\"frame\":\"Оля\"}"u8);
                // Read before the sink is closed, so a line left waiting in a buffer would be
                // missing here.
                Assert.Equal("{\"t\":0,\"frame\":\"Оля\"}\n", Read(path));
                sink.WriteLine("{}"u8);
                sink.CopyTo(Path.Combine(dir, "copy.jsonl"));
                // Closes the sink early to show that a later write is ignored and leaves no
                // Problem. The using statement then disposes it again, so Dispose has to bear a
                // second call.
                sink.Dispose();
                sink.WriteLine("{\"late\":1}"u8);
                Assert.Null(sink.Problem);
            }
            Assert.Equal("{\"t\":0,\"frame\":\"Оля\"}\n{}\n", Read(path));
            Assert.Equal(Read(path), Read(Path.Combine(dir, "copy.jsonl")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

/// <summary>An answer written out run by run is byte for byte the array its runs make, and as long as it says.</summary>
public sealed class AnswerBodyTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 0, 0 },         // no run at all: []
        { 1, 10 },
        { 20_000, 89 },   // a lobby entry of many small tables, over many blocks
        { 3, 200_000 },   // runs bigger than a block
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task Written_out_it_is_the_joined_array(int count, int size)
    {
        var runs = new List<byte[]> { Array.Empty<byte>() };
        for (var i = 0; i < count; i++)
        {
            runs.Add(Encoding.ASCII.GetBytes("{\"n\":" + i + "}" + new string(' ', Math.Max(0, size - 10))));
            if (i % 7 == 0) runs.Add(Array.Empty<byte>());
        }
        var body = new AnswerBody([.. runs]);
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 0));
        await body.WriteTo(pipe.Writer, CancellationToken.None);
        await pipe.Writer.CompleteAsync();
        var written = (await pipe.Reader.ReadAtLeastAsync(int.MaxValue)).Buffer.ToArray();
        Assert.Equal(Chunk.Answer(runs), written);
        Assert.Equal(written.Length, body.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(written);
        Assert.Equal(count, doc.RootElement.GetArrayLength());
    }
}

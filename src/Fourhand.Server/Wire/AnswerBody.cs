using System.Buffers;
using System.IO.Pipelines;

namespace Fourhand.Server.Wire;

/// <summary>
/// An answer as its runs of events (see <see cref="Chunk"/>), joined into one JSON array only as it is written
/// out. A lobby entry's tables are a run shared by every session that enters meanwhile: megabytes in a crowd of
/// new tables, which no answer copies, remembers or hands between grains again.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record AnswerBody([property: Id(0)] byte[][] Runs)
{
    public static readonly AnswerBody Empty = new([]);

    public static AnswerBody Of(byte[] array) => new([array[1..^1]]);

    /// <summary>The bytes of the JSON array.</summary>
    public int Length => Chunk.AnswerLength(Runs);

    public byte[] ToArray() => Chunk.Answer(Runs);

    /// <summary>
    /// Writes the array out: many small runs (a lobby entry is one per table) are copied into the pipe's memory a
    /// block at a time, since each step of the pipe takes a lock; it is flushed after each block.
    /// </summary>
    public async ValueTask WriteTo(PipeWriter writer, CancellationToken cancel)
    {
        const int BlockSize = 64 * 1024;
        writer.Write("["u8);
        var i = 0;
        var first = true;
        while (i < Runs.Length)
        {
            var r = Runs[i];
            var span = writer.GetSpan(BlockSize);
            if (r.Length + 1 > span.Length)
            {
                // A run bigger than a block goes on its own.
                if (!first) writer.Write(","u8);
                first = false;
                writer.Write(r);
                i++;
                await writer.FlushAsync(cancel).ConfigureAwait(false);
                continue;
            }
            var at = 0;
            for (; i < Runs.Length; i++)
            {
                r = Runs[i];
                if (r.Length == 0) continue;
                if (at + r.Length + 1 > span.Length) break;
                if (!first) span[at++] = (byte)',';
                first = false;
                r.CopyTo(span[at..]);
                at += r.Length;
            }
            writer.Advance(at);
            if (i < Runs.Length) await writer.FlushAsync(cancel).ConfigureAwait(false);
        }
        writer.Write("]"u8);
        await writer.FlushAsync(cancel).ConfigureAwait(false);
    }
}

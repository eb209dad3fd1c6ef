using System.Buffers;
using System.Text;

namespace Fourhand.Client.Session;

/// <summary>Reads one answer body into records; with its record reader, the only place the client reads JSON.</summary>
public static class WireReader
{
    /// <summary>The answer inserted unchecked into a one-member object: { "topClass": source}.</summary>
    public static string WrapToClass(string source, string topClass) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{{ \"{0}\": {1}}}", topClass, source);

    private const string TopClass = "eventObjects";
    private static readonly byte[] Head = Encoding.UTF8.GetBytes(WrapToClass("", TopClass)[..^1]);
    private static readonly byte[] Tail = "}"u8.ToArray();

    /// <summary>
    /// A full lobby of 5,000 tables is one event each and about twelve values each; these bounds
    /// leave room several times over, and keep what an answer's records may take to tens of MB.
    /// </summary>
    public const int MaxEvents = 20_000;

    public const int MaxValues = 500_000;

    /// <summary>Each object read becomes a record of its own, the costliest kind of value.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>
    /// Up to this many bytes the wrapped text is made in a pooled buffer; a larger answer is read where
    /// it lies, between the wrapper's two ends, so that no copy of it is made or kept in the pool.
    /// </summary>
    private const int PooledBytes = 1024 * 1024;

    /// <summary>Throws on a body that is not a JSON array of events, or one that holds more than the bounds allow.</summary>
    public static ArrayWraper Read(ReadOnlySpan<byte> utf8)
    {
        // Most polls bring no event at all: that answer needs no reader.
        if (utf8.Trim(" \t\r\n"u8).SequenceEqual("[]"u8)) return new ArrayWraper();
        var length = Head.Length + utf8.Length + Tail.Length;
        // The same wrapped text, from the answer's own bytes: no text to decode and encode again.
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Head.CopyTo(buffer, 0);
            utf8.CopyTo(buffer.AsSpan(Head.Length));
            Tail.CopyTo(buffer, Head.Length + utf8.Length);
            return Deserialize(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The same for an answer's bytes as they came; a large one is read where it lies.</summary>
    public static ArrayWraper ReadBytes(ReadOnlyMemory<byte> utf8)
    {
        if (Head.Length + utf8.Length + Tail.Length <= PooledBytes) return Read(utf8.Span);
        var first = new Piece(Head);
        var last = first.Then(utf8).Then(Tail);
        return new RecordReader(new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length), Head.Length).ReadWrapper();
    }

    private sealed class Piece : ReadOnlySequenceSegment<byte>
    {
        public Piece(ReadOnlyMemory<byte> bytes) => Memory = bytes;

        public Piece Then(ReadOnlyMemory<byte> bytes)
        {
            var next = new Piece(bytes) { RunningIndex = RunningIndex + Memory.Length };
            Next = next;
            return next;
        }
    }

    /// <summary>Throws on a body that is not a JSON array of events, or one that holds more than the bounds allow.</summary>
    public static ArrayWraper Read(string body)
    {
        // The wrapped text of WrapToClass, written straight into a UTF-8 buffer: a large answer then
        // costs no second copy of itself as a string.
        var length = Head.Length + Encoding.UTF8.GetByteCount(body) + Tail.Length;
        var buffer = length > PooledBytes ? new byte[length] : ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Head.CopyTo(buffer, 0);
            var n = Head.Length + Encoding.UTF8.GetBytes(body, 0, body.Length, buffer, Head.Length);
            Tail.CopyTo(buffer, n);
            return Deserialize(buffer.AsSpan(0, n + Tail.Length));
        }
        finally
        {
            if (length <= PooledBytes) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ArrayWraper Deserialize(ReadOnlySpan<byte> wrapped) => new RecordReader(wrapped, Head.Length).ReadWrapper();
}

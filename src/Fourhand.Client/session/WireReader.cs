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

    /// <summary>Throws on a body that is not a JSON array of events, or one that holds more than the bounds allow.</summary>
    public static ArrayWraper Read(ReadOnlySpan<byte> utf8)
    {
        // Most polls bring no event at all: that answer needs no reader.
        if (utf8.Trim(" \t\r\n"u8).SequenceEqual("[]"u8)) return new ArrayWraper();
        // The same wrapped text, from the answer's own bytes: no text to decode and encode again.
        var length = Head.Length + utf8.Length + Tail.Length;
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

    /// <summary>Throws on a body that is not a JSON array of events, or one that holds more than the bounds allow.</summary>
    public static ArrayWraper Read(string body)
    {
        // The wrapped text of WrapToClass, written straight into a pooled UTF-8 buffer: a large answer
        // then costs no second copy of itself as a string.
        var length = Head.Length + Encoding.UTF8.GetMaxByteCount(body.Length) + Tail.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Head.CopyTo(buffer, 0);
            var n = Head.Length + Encoding.UTF8.GetBytes(body, 0, body.Length, buffer, Head.Length);
            Tail.CopyTo(buffer, n);
            n += Tail.Length;
            return Deserialize(buffer.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ArrayWraper Deserialize(ReadOnlySpan<byte> wrapped) => new RecordReader(wrapped, Head.Length).ReadWrapper();
}

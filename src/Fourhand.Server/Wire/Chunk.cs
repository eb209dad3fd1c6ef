namespace Fourhand.Server.Wire;

/// <summary>
/// A run of events already written as JSON values separated by commas, with no brackets: grains hand these
/// to each other, and an answer is its runs joined inside one array.
/// </summary>
public static class Chunk
{
    public static byte[] Join(IReadOnlyList<byte[]> events, int from = 0)
    {
        if (from >= events.Count) return [];
        var size = events.Count - from - 1;
        for (var i = from; i < events.Count; i++) size += events[i].Length;
        var bytes = new byte[size];
        var at = 0;
        for (var i = from; i < events.Count; i++)
        {
            if (i > from) bytes[at++] = (byte)',';
            events[i].CopyTo(bytes, at);
            at += events[i].Length;
        }
        return bytes;
    }

    /// <summary>Events written with the client's base address, for the picture addresses they carry.</summary>
    public static byte[] Of(IReadOnlyList<WireEvent> events, string baseUrl)
    {
        if (events.Count == 0) return [];
        var array = EventWriter.Write(events, baseUrl);
        return array[1..^1];
    }

    /// <summary>The answer: every run inside one JSON array, copied once (a lobby entry can be megabytes).</summary>
    public static byte[] Answer(IReadOnlyList<byte[]> runs)
    {
        var bytes = new byte[AnswerLength(runs)];
        bytes[0] = (byte)'[';
        var at = 1;
        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Length == 0) continue;
            if (at > 1) bytes[at++] = (byte)',';
            r.CopyTo(bytes, at);
            at += r.Length;
        }
        bytes[at] = (byte)']';
        return bytes;
    }

    /// <summary>The bytes of the answer the runs make: brackets, the runs that are not empty, a comma between each two.</summary>
    public static int AnswerLength(IReadOnlyList<byte[]> runs)
    {
        var size = 2;
        var count = 0;
        // Counted by index: an enumerator through the interface would be one more object for every poll.
        for (var i = 0; i < runs.Count; i++)
            if (runs[i].Length > 0)
            {
                size += runs[i].Length;
                count++;
            }
        return size + Math.Max(0, count - 1);
    }
}

namespace Fourhand.Client.Engine;

/// <summary>
/// Bytes of unknown length as they come, in pieces of a fixed size that are never copied as it grows,
/// made into one array of their own size at the end. The pieces are the garbage collector's, not a
/// pool's: a pool would keep megabytes of them after one large answer, for no other.
/// </summary>
internal sealed class PieceBuffer
{
    // Below the size of the large object heap, so that a collection of the young ones frees them.
    private const int PieceBytes = 64 * 1024;

    private readonly List<byte[]> pieces = [];
    private int lastUsed = PieceBytes;

    public long Length => pieces.Count == 0 ? 0 : (long)(pieces.Count - 1) * PieceBytes + lastUsed;

    /// <summary>Room to receive into, at the end of the last piece.</summary>
    public Span<byte> Room()
    {
        if (lastUsed == PieceBytes)
        {
            pieces.Add(new byte[PieceBytes]);
            lastUsed = 0;
        }
        return pieces[^1].AsSpan(lastUsed);
    }

    /// <summary>Counts so many bytes received into <see cref="Room"/>.</summary>
    public void Took(int n) => lastUsed += n;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var room = Room();
            var n = Math.Min(room.Length, bytes.Length);
            bytes[..n].CopyTo(room);
            Took(n);
            bytes = bytes[n..];
        }
    }

    public byte[] ToArray()
    {
        if (pieces.Count == 0) return [];
        var all = GC.AllocateUninitializedArray<byte>((int)Length);
        for (var i = 0; i < pieces.Count; i++)
            pieces[i].AsSpan(0, i == pieces.Count - 1 ? lastUsed : PieceBytes).CopyTo(all.AsSpan(i * PieceBytes));
        return all;
    }
}

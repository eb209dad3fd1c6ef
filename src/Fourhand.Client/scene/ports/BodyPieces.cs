using System.Buffers;

namespace Fourhand.Client.Scene;

/// <summary>
/// A body of unknown length as it arrives, in pooled pieces of a fixed size, made into one array of
/// its own size at the end: no buffer that doubles up to the largest answer, and none of that size
/// left in the pool after it.
/// </summary>
internal sealed class BodyPieces : IDisposable
{
    private const int PieceBytes = 64 * 1024;

    private readonly List<byte[]> pieces = [];
    private int lastUsed = PieceBytes;

    public int Length { get; private set; }

    /// <summary>Room to receive into, at the end of the last piece.</summary>
    public Span<byte> Room()
    {
        if (lastUsed == PieceBytes)
        {
            pieces.Add(ArrayPool<byte>.Shared.Rent(PieceBytes));
            lastUsed = 0;
        }
        return pieces[^1].AsSpan(lastUsed, PieceBytes - lastUsed);
    }

    /// <summary>Counts so many bytes received into <see cref="Room"/>.</summary>
    public void Took(int n)
    {
        lastUsed += n;
        Length += n;
    }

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
        if (Length == 0) return [];
        var all = GC.AllocateUninitializedArray<byte>(Length);
        for (var i = 0; i < pieces.Count; i++)
            pieces[i].AsSpan(0, i == pieces.Count - 1 ? lastUsed : PieceBytes).CopyTo(all.AsSpan(i * PieceBytes));
        return all;
    }

    public void Dispose()
    {
        foreach (var p in pieces) ArrayPool<byte>.Shared.Return(p);
        pieces.Clear();
    }
}

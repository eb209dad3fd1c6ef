using System.Buffers;

namespace Fourhand.Client.Replay;

/// <summary>Where the lines of a recording go, each whole, in the order they are written.</summary>
public interface IRecordingSink
{
    /// <summary>One line of UTF-8 JSON, without its line break.</summary>
    void WriteLine(ReadOnlySpan<byte> line);

    /// <summary>Writes what has been recorded so far to a file of its own.</summary>
    void CopyTo(string path);
}

/// <summary>
/// Appends each line to a file with one unbuffered write, line break included, so a process that is
/// killed leaves whole lines behind. A file that cannot be written stops the recording, not the game.
/// </summary>
public sealed class FileRecordingSink : IRecordingSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly ArrayBufferWriter<byte> line = new(4096);
    private FileStream? stream;

    public FileRecordingSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (dir != null) Directory.CreateDirectory(dir);
        // A file of its own for each session; no buffer of our own: every Write goes to the file at once.
        stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public string Path { get; }

    /// <summary>Why the recording stopped, when a write failed.</summary>
    public string? Problem { get; private set; }

    public void WriteLine(ReadOnlySpan<byte> text)
    {
        lock (gate)
        {
            if (stream == null) return;
            line.ResetWrittenCount();
            line.Write(text);
            line.Write("\n"u8);
            try
            {
                stream.Write(line.WrittenSpan);
            }
            catch (IOException e)
            {
                Problem = e.Message;
                stream.Dispose();
                stream = null;
            }
        }
    }

    public void CopyTo(string path)
    {
        lock (gate)
        {
            using var from = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var to = File.Create(path);
            from.CopyTo(to);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}

/// <summary>
/// Keeps the recording in memory, for a bug report of a session nobody asked to record. Past its
/// bound it keeps no more: what it holds still replays from the start up to there.
/// </summary>
public sealed class MemoryRecordingSink(int maxBytes = MemoryRecordingSink.DefaultMaxBytes) : IRecordingSink
{
    public const int DefaultMaxBytes = 32 * 1024 * 1024;

    // Pieces of a fixed size, never copied as the recording grows: a growing array would allocate the
    // whole recording again at each doubling, the last ones on the large object heap.
    private const int PieceBytes = 64 * 1024;

    private readonly Lock gate = new();
    private readonly List<byte[]> pieces = [];
    private int lastUsed = PieceBytes;
    private long written;

    public bool Full { get; private set; }

    public void WriteLine(ReadOnlySpan<byte> line)
    {
        lock (gate)
        {
            if (Full) return;
            if (written + line.Length + 1 > maxBytes)
            {
                Full = true;
                return;
            }
            Append(line);
            Append("\n"u8);
            written += line.Length + 1;
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            if (lastUsed == PieceBytes)
            {
                pieces.Add(new byte[PieceBytes]);
                lastUsed = 0;
            }
            var n = Math.Min(bytes.Length, PieceBytes - lastUsed);
            bytes[..n].CopyTo(pieces[^1].AsSpan(lastUsed));
            lastUsed += n;
            bytes = bytes[n..];
        }
    }

    public byte[] ToArray()
    {
        lock (gate)
        {
            var all = new byte[written];
            for (var i = 0; i < pieces.Count; i++)
                pieces[i].AsSpan(0, i == pieces.Count - 1 ? lastUsed : PieceBytes).CopyTo(all.AsSpan(i * PieceBytes));
            return all;
        }
    }

    public void CopyTo(string path) => File.WriteAllBytes(path, ToArray());
}

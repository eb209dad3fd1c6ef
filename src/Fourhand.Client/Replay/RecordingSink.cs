using System.Buffers;
using System.IO.Compression;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Replay;

/// <summary>Where the lines of a recording go, each whole, in the order they are written.</summary>
public interface IRecordingSink
{
    /// <summary>One line of UTF-8 JSON, without its line break.</summary>
    void WriteLine(ReadOnlySpan<byte> line);

    /// <summary>Writes what has been recorded so far to a file of its own.</summary>
    void CopyTo(string path);

    /// <summary>True once it keeps no more lines: nothing need be made for it.</summary>
    bool Full => false;
}

/// <summary>
/// Appends each line to a file with one unbuffered write, line break included, so a process that is
/// killed leaves whole lines behind. A file that cannot be written stops the recording, not the game.
/// </summary>
public sealed class FileRecordingSink : IRecordingSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly ArrayBufferWriter<byte> framed = new(4096);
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

    public void WriteLine(ReadOnlySpan<byte> line)
    {
        lock (gate)
        {
            if (stream == null) return;
            framed.ResetWrittenCount();
            framed.Write(line);
            framed.Write("\n"u8);
            try
            {
                stream.Write(framed.WrittenSpan);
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
/// bound it keeps no more: what it holds still replays from the start up to there. The lines are kept
/// compressed: a session's JSON shrinks about fifteenfold, and its whole bound held as it stands would be
/// most of what a client that plays for hours grows by.
/// </summary>
public sealed class MemoryRecordingSink : IRecordingSink, IDisposable
{
    public const int DefaultMaxBytes = 32 * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly int maxBytes;
    private readonly Pieces compressed = new();
    private readonly DeflateStream deflate;
    private long written;

    public MemoryRecordingSink(int maxBytes = DefaultMaxBytes)
    {
        this.maxBytes = maxBytes;
        deflate = new DeflateStream(compressed, CompressionLevel.Optimal, leaveOpen: true);
    }

    public bool Full { get; private set; }

    /// <summary>The bytes the recording takes in memory.</summary>
    public long HeldBytes
    {
        get
        {
            lock (gate) return compressed.Length;
        }
    }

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
            deflate.Write(line);
            deflate.Write("\n"u8);
            written += line.Length + 1;
        }
    }

    public byte[] ToArray()
    {
        lock (gate)
        {
            // Whatever the compressor still holds is pushed out, so that what is kept reads back whole.
            deflate.Flush();
            var all = new byte[written];
            using var reader = new DeflateStream(new MemoryStream(compressed.ToArray()), CompressionMode.Decompress);
            reader.ReadExactly(all);
            return all;
        }
    }

    public void CopyTo(string path) => File.WriteAllBytes(path, ToArray());

    public void Dispose()
    {
        lock (gate) deflate.Dispose();
    }

    /// <summary>The compressor's output, kept in pieces.</summary>
    private sealed class Pieces : Stream
    {
        private readonly PieceBuffer bytes = new();

        public override long Length => bytes.Length;

        public override void Write(ReadOnlySpan<byte> buffer) => bytes.Append(buffer);

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public byte[] ToArray() => bytes.ToArray();

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Position { get => Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

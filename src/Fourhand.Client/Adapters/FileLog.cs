using System.Globalization;
using System.Text;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// The diagnostic log: lines appended to a file in the config folder, each with its UTC time,
/// and optionally the bare lines on standard output. Every line is one line, its control characters
/// written out, whatever text of the network it holds. Safe to call from any thread. A file that
/// cannot be opened or written (a full disk, a folder without rights) is said once, on standard
/// error by default, and the game goes on without it.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "fourhand.log";

    /// <summary>A client polls twice a second for days; past this size the file starts anew.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private readonly object gate = new();
    private readonly TextWriter? echo;
    private readonly Action<string> complain;
    private bool complained;
    private StreamWriter? writer;

    /// <param name="echo">Where the bare lines go too (standard output in the headless mode).</param>
    public FileLog(string folder, TextWriter? echo = null, Action<string>? complain = null)
    {
        this.echo = echo;
        // Standard error is opened only when there is something to say: most runs never do.
        this.complain = complain ?? (static line => Console.Error.WriteLine(line));
        Path = System.IO.Path.Combine(folder, FileName);
        writer = Open(FileMode.Append);
    }

    public string Path { get; }

    public void Write(string line) => Write(line.AsSpan());

    public void Write(ReadOnlySpan<char> line) => Line(line, default, utf8: false);

    /// <summary>Written out in pieces as it is decoded: an answer of several MB makes no text of its own.</summary>
    public void WriteUtf8(ReadOnlySpan<byte> line) => Line(default, line, utf8: true);

    private void Line(ReadOnlySpan<char> text, ReadOnlySpan<byte> bytes, bool utf8)
    {
        lock (gate)
        {
            if (echo != null)
            {
                Put(echo, text, bytes, utf8);
                echo.WriteLine();
            }
            if (writer == null) return;
            try
            {
                Span<char> time = stackalloc char[24];
                DateTime.UtcNow.TryFormat(time, out var n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                writer.Write(time[..n]);
                writer.Write(' ');
                Put(writer, text, bytes, utf8);
                writer.WriteLine();
                if (writer.BaseStream.Length > MaxBytes) StartAnew();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // A log that cannot be written must not stop the game; its writer, holding what it
                // could not write, is let go.
                Complain("written", ex);
                Drop();
            }
        }
    }

    private static void Put(TextWriter to, ReadOnlySpan<char> text, ReadOnlySpan<byte> bytes, bool utf8)
    {
        if (!utf8)
        {
            VisibleText.Write(to, text);
            return;
        }
        Span<char> chars = stackalloc char[1024];
        while (!bytes.IsEmpty)
        {
            System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out var read, out var written);
            VisibleText.Write(to, chars[..written]);
            bytes = bytes[read..];
        }
    }

    private void StartAnew()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            File.Move(Path, Path + ".old", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Starting anew in place still bounds the file.
        }
        writer = Open(FileMode.Create);
    }

    private StreamWriter? Open(FileMode mode)
    {
        try
        {
            var stream = new FileStream(Path, mode, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Complain("opened", ex);
            return null;
        }
    }

    private void Complain(string what, Exception ex)
    {
        if (complained) return;
        complained = true;
        complain("fourhand: the log file " + Path + " cannot be " + what + " (" + ex.Message + "); the game goes on without it");
    }

    private void Drop()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException)
        {
            // What it still held cannot be written either.
        }
        writer = null;
    }

    public void Dispose()
    {
        lock (gate) Drop();
    }
}

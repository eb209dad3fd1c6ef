using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// One answer logged (masked) and read into records. A long answer is read on the thread pool, so
/// that the frame goes on while it is read; a short one at once, as most are. Its events are
/// dispatched afterwards, in order, on the main thread.
/// </summary>
public sealed class AnswerRead : IPending
{
    /// <summary>Below this many characters reading takes well under a millisecond.</summary>
    public const int InlineChars = 64 * 1024;

    private volatile bool done;

    private AnswerRead()
    {
    }

    public bool IsDone => done;

    /// <summary>The events, when the answer could be read.</summary>
    public ArrayWraper? Events { get; private set; }

    /// <summary>Why it could not, otherwise.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Read, and without a single event.</summary>
    public bool Empty => IsDone && Failure == null && Events is { eventObjects.Count: 0 };

    /// <summary>Read off the frame: long enough that what it leaves behind is worth a collection of its own.</summary>
    public bool OffFrame { get; private set; }

    /// <summary>Lets go of the records once they are dispatched.</summary>
    public void Release() => Events = null;

    public static AnswerRead Start(HttpRequest answer, ILog log)
    {
        var read = new AnswerRead();
        if ((answer.BodyUtf8?.Length ?? answer.Body.Length) <= InlineChars) read.Run(answer, log);
        else
        {
            read.OffFrame = true;
            _ = Task.Run(() => read.Run(answer, log));
        }
        return read;
    }

    private void Run(HttpRequest answer, ILog log)
    {
        try
        {
            LogMask.WriteBody(log, answer);
            Events = answer.BodyUtf8 is { } utf8 ? WireReader.ReadBytes(utf8) : WireReader.Read(answer.Body);
        }
        catch (Exception ex)
        {
            Failure = ex;
        }
        done = true;
    }
}

using System.Net;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// Game requests to an http:// address over connections of the client's own: each kept open between
/// requests on a thread of its own, the request written from reused buffers, the answer read into a
/// reused buffer and its body into an array of its own size. A poll then costs the client little more
/// than its address and its answer. Requests at the same time each get a connection; a few idle ones are
/// kept for the next.
/// </summary>
internal sealed class PlainHttp : IDisposable
{
    private const int KeptIdle = 4;

    private readonly object gate = new();
    private readonly List<PlainHttpLane> idle = [];
    private readonly List<PlainHttpLane> all = [];
    private bool disposed;

    public PlainHttp(int limit, TimeSpan timeout, Action done, Func<string, Task<IPAddress[]>>? lookUp = null)
    {
        Limit = limit;
        Timeout = timeout;
        Done = done;
        LookUp = lookUp ?? (static host => Dns.GetHostAddressesAsync(host));
    }

    /// <summary>The addresses of a host name (the system's resolver but in tests).</summary>
    public Func<string, Task<IPAddress[]>> LookUp { get; }

    public int Limit { get; }
    public TimeSpan Timeout { get; }
    public Action Done { get; }

    /// <summary>Sends the GET of an http:// address that <see cref="HttpAddress.TryParse"/> took.</summary>
    public void Get(Uri uri, HttpRequest request, Func<Task>? ready)
    {
        var target = PlainTarget.Of(uri.OriginalString);
        PlainHttpLane lane;
        lock (gate)
        {
            if (disposed)
            {
                request.FailNetwork("the client is closing");
                return;
            }
            var at = idle.Count - 1;
            for (var i = idle.Count - 1; i >= 0; i--)
                if (idle[i].ConnectedTo(target.Authority(uri.OriginalString)))
                {
                    at = i;
                    break;
                }
            if (at >= 0)
            {
                lane = idle[at];
                idle.RemoveAt(at);
            }
            else
            {
                lane = new PlainHttpLane(this);
                all.Add(lane);
            }
        }
        lane.Start(uri, target, request, ready);
    }

    /// <summary>Takes a lane back once its request is answered; false when it should end instead.</summary>
    internal bool Release(PlainHttpLane lane)
    {
        lock (gate)
        {
            if (!disposed && idle.Count < KeptIdle)
            {
                idle.Add(lane);
                return true;
            }
            all.Remove(lane);
            return false;
        }
    }

    public void Dispose()
    {
        PlainHttpLane[] lanes;
        lock (gate)
        {
            disposed = true;
            lanes = [.. all];
            all.Clear();
            idle.Clear();
        }
        foreach (var lane in lanes) lane.Dispose();
    }
}

/// <summary>Where in an address its authority and its path with the query lie.</summary>
internal readonly record struct PlainTarget(int AuthorityStart, int AuthorityEnd, int PathEnd)
{
    public static PlainTarget Of(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal) + 3;
        var end = url.AsSpan(start).IndexOfAny('/', '?', '#');
        end = end < 0 ? url.Length : start + end;
        // Credentials in the address are not sent as a host.
        var at = url.AsSpan(start, end - start).LastIndexOf('@');
        if (at >= 0) start += at + 1;
        var fragment = url.AsSpan(end).IndexOf('#');
        return new PlainTarget(start, end, fragment < 0 ? url.Length : end + fragment);
    }

    public ReadOnlySpan<char> Authority(string url) => url.AsSpan(AuthorityStart, AuthorityEnd - AuthorityStart);

    public ReadOnlySpan<char> PathAndQuery(string url) => url.AsSpan(AuthorityEnd, PathEnd - AuthorityEnd);
}

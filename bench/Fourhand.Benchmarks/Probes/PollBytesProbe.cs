using System.Globalization;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// What one poll with an empty answer costs the client: the bytes allocated in its whole process
/// against the bytes of the request and the answer on the socket (the process's read and write
/// system calls; the probe's log writes nothing). The server runs in a process of its own.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe poll-bytes
/// </summary>
internal static class PollBytesProbe
{
    private const int Polls = 400;

    public static void Run()
    {
        using var server = ServerProcess.Start();
        Measure(server, "empty poll", null);
        // The program records every session in memory for its bug reports, and the inspector keeps the last requests.
        Measure(server, "the same with the program's recorder", p => new Fourhand.Client.Replay.Recorder(new Fourhand.Client.Replay.MemoryRecordingSink()).Wrap(p));
    }

    private static void Measure(ServerProcess server, string what, Func<Fourhand.Client.Engine.Ports, Fourhand.Client.Engine.Ports>? decorate)
    {
        using var client = new SteppedClient(server.BaseUrl, "Опрос", decorate: decorate);
        for (var i = 0; i < 40; i++) client.OnePoll();
        GC.Collect();
        var alloc0 = GC.GetTotalAllocatedBytes(precise: true);
        var own0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Polls; i++) client.OnePoll();
        var own = (GC.GetAllocatedBytesForCurrentThread() - own0) / (double)Polls;
        var alloc = (GC.GetTotalAllocatedBytes(precise: true) - alloc0) / (double)Polls;
        var (sent, received) = RoundTrip(client.LastUrl);
        var wire = sent + received;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {alloc:0} B allocated in the process per round trip; {sent} B sent + {received} B received = {wire} B " +
            $"on the wire; ratio {alloc / wire:0.00}x ({Polls} polls); {own:0} B of it on the scene's thread, {alloc - own:0} B on the others"));
    }

    /// <summary>The same GET as the client sends it, over a bare socket: the bytes of the request and of the whole answer.</summary>
    private static (int sent, int received) RoundTrip(string url)
    {
        var uri = new Uri(url);
        using var tcp = new System.Net.Sockets.TcpClient(uri.Host, uri.Port);
        using var stream = tcp.GetStream();
        var request = System.Text.Encoding.ASCII.GetBytes(
            "GET " + uri.PathAndQuery + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\nConnection: close\r\n\r\n");
        stream.Write(request);
        var buffer = new byte[65536];
        var total = 0;
        for (int n; (n = stream.Read(buffer)) > 0;) total += n;
        // The client keeps its connection: the close header is not part of its request, nor of the answer.
        return (request.Length - "Connection: close\r\n".Length, total - "Connection: close\r\n".Length);
    }
}

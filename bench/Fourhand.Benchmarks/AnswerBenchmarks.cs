using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client;

namespace Fourhand.Benchmarks;

/// <summary>
/// The cost of handling one large answer (reading it into records and dispatching every event through
/// the event table, to handlers that change nothing) against bare deserialisation of the same text into
/// the same records. The ratio column is the figure: the client's own work on top of the JSON reader.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*Answer*'
/// </summary>
[MemoryDiagnoser]
public class AnswerBenchmarks
{
    private const int Events = 3000;

    // Events whose handlers accept the payload and change nothing, so dispatch itself is measured.
    private static readonly string[] QuietNames =
        ["gameEggedG", "cardGivenG", "spotOutedG", "hookDefinedG", "moveDefinedP", "deckShiftedG",
         "gameStartedP", "roundStoppedG", "ratingChangedG", "respectPowerChangedP", "spotReleasedA", "gameEnteredG"];

    private static readonly JsonSerializerOptions Bare = new() { IncludeFields = true };

    private string body = "";
    private Element controllers = null!;

    [GlobalSetup]
    public void Setup()
    {
        body = Answer(Events);
        controllers = new Scene(new Ports
        {
            Http = null!, Images = null!, Settings = null!, Device = null!, Random = null!, App = null!,
            Log = new NoLog(), Clock = new ManualClock(),
        }).Add("gameController");
        if (Handle() != Events || BareDeserialize() != Events) throw new InvalidOperationException("the answer did not read");
    }

    [Benchmark(Baseline = true)]
    public int BareDeserialize() => JsonSerializer.Deserialize<List<EventObject>>(body, Bare)!.Count;

    [Benchmark]
    public int Handle()
    {
        var log = controllers.Scene.Log;
        var events = WireReader.Read(body).eventObjects;
        foreach (var e in events)
            EventFactory.GetEvent(e.event1, log)!.DoEvent(e.data, controllers);
        return events.Count;
    }

    /// <summary>A long answer with the payloads real answers carry: players, seats, cards, chat.</summary>
    public static string Answer(int count)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            var n = i.ToString(CultureInfo.InvariantCulture);
            sb.Append("{\"event1\":\"").Append(QuietNames[i % QuietNames.Length]).Append("\",\"data\":");
            sb.Append((i % 4) switch
            {
                0 => "{\"spot\":" + (i % 4 + 1) + ",\"glass\":1500,\"played\":" + n +
                     ",\"player\":{\"first_name\":\"Игрок " + n + "\",\"last_name\":\"Петров\",\"photo_50\":\"http://pic/" + n + ".png\",\"id_data\":" + n + "}}",
                1 => "{\"number\":" + (i % 8 + 1) + ",\"card\":" + n + ",\"deck\":" + (i % 32 + 1) + ",\"position\":2,\"spot\":3}",
                2 => "{\"game\":" + n + ",\"spots\":[0,1,0,2],\"variant\":2,\"stake\":100,\"cards\":[{\"card\":1,\"number\":2,\"deck\":3},{\"card\":4,\"number\":5,\"deck\":6}]}",
                _ => "{\"spot\":2,\"text\":\"Привет, стол " + n + "!\",\"time\":20,\"total1\":12,\"total2\":7,\"score1\":3,\"score2\":1}",
            });
            sb.Append('}');
        }
        return sb.Append(']').ToString();
    }

    private sealed class NoLog : ILog
    {
        public void Write(string line) { }
    }
}

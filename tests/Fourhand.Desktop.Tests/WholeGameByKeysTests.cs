using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Fourhand.Desktop.Tests;

/// <summary>
/// A whole game in the window against the reference server, played at the table with Enter, Right,
/// Left, Y and the digits alone, pressed blindly over and over: whatever is asked, it is answered in
/// time, no seat is lost and every round's result comes into sight.
/// </summary>
public sealed class WholeGameByKeysTests
{
    [XdotoolFact]
    public void A_whole_game_by_keys_loses_no_seat_no_move_and_no_result()
    {
        var port = FreePort();
        using var dir = new TempDir();
        var (config, log) = (Path.Combine(dir.Path, "config"), Path.Combine(dir.Path, "config", "fourhand.log"));
        // The lobby is crossed with Tab as a keyboard player would; at the table only the five keys.
        var script = $$"""
            set -u
            dotnet '{{ServerDll()}}' --urls http://127.0.0.1:{{port}} --db :memory: --bot-join 0.5 --bot-move 0.1 --round-pause 1 --seed 7 >/dev/null 2>&1 &
            spid=$!
            trap 'kill $spid $pid 2>/dev/null' EXIT
            pid=
            for i in $(seq 200); do (exec 3<>/dev/tcp/127.0.0.1/{{port}}) 2>/dev/null && break; sleep 0.1; done
            dotnet '{{ProgramRun.ProgramDll()}}' --config-dir '{{config}}' --name Оля --server http://127.0.0.1:{{port}} >/dev/null 2>&1 &
            pid=$!
            timeout 60 xdotool search --sync --name '^Fourhand$' >/dev/null
            {{ProgramRun.LobbyToNewTable(log)}}
            sleep 1
            xdotool key 1                       # the first seat
            start=$(date +%s)
            turn=Right
            while ! grep -q 'Seen: playGround/gameOver' '{{log}}'; do
              [ $(( $(date +%s) - start )) -gt 420 ] && exit 7
              xdotool key y; sleep 0.05
              xdotool key Return; sleep 0.05
              xdotool key $turn; sleep 0.05
              xdotool key Return; sleep 0.05
              [ $turn = Right ] && turn=Left || turn=Right
            done
            sleep 1
            """;
        var (code, output) = ProgramRun.Run(
            ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script], TimeSpan.FromSeconds(540));
        var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
        Assert.True(code == 0, "exit " + code + ": " + output + "\n" + string.Join('\n', lines.TakeLast(30)));

        var game = Read(lines);
        Assert.NotEqual(0, game.OwnSeat);
        Assert.True(game.Rounds >= 2, "a game of " + game.Rounds + " rounds");
        // Every round's result was in sight: each on its own, the last one at least on the game's end.
        Assert.InRange(game.ResultsSeen, game.Rounds - 1, game.Rounds);
        Assert.Equal(1, game.GameOverSeen);
        Assert.Equal(0, game.SeatsLost);
        // At least a card of his in each trick of a 24-card deal, each stopped before his time ran out.
        Assert.True(game.OwnStops.Count >= game.Rounds * 6, "his moves: " + game.OwnStops.Count);
        Assert.DoesNotContain(0, game.OwnStops);
        Assert.DoesNotContain(lines, l => l.Contains("action=leaveGame", StringComparison.Ordinal) || l.Contains("action=giveGame", StringComparison.Ordinal));
    }

    private sealed record Game(int OwnSeat, int Rounds, int ResultsSeen, int GameOverSeen, int SeatsLost, List<int> OwnStops);

    /// <summary>What the log tells: the answers as they came (one JSON list a line) and the results the window showed.</summary>
    private static Game Read(string[] lines)
    {
        int own = 0, rounds = 0, seen = 0, over = 0, lost = 0;
        var stops = new List<int>();
        foreach (var line in lines)
        {
            if (line.Contains("Seen: playGround/gainDialog", StringComparison.Ordinal)) seen++;
            if (line.Contains("Seen: playGround/gameOver", StringComparison.Ordinal)) over++;
            var at = line.IndexOf("[{", StringComparison.Ordinal);
            if (at < 0) continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(line[at..]); }
            catch (JsonException) { continue; }
            using (doc)
            {
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    var name = e.GetProperty("event1").GetString();
                    var data = e.GetProperty("data");
                    int Int(string m) => data.TryGetProperty(m, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
                    switch (name)
                    {
                        case "spotSeizedP": own = Int("number"); break;
                        case "spotReleasedP": lost++; break;
                        case "roundScoredG": rounds++; break;
                        case "moveTimedG" when own != 0 && Int("spot") == own: stops.Add(Int("time")); break;
                    }
                }
            }
        }
        return new Game(own, rounds, seen, over, lost, stops);
    }

    private static string ServerDll()
    {
        var program = ProgramRun.ProgramDll();
        var tfm = new DirectoryInfo(Path.GetDirectoryName(program)!);
        var dll = Path.Combine(ProgramRun.RepoRoot(), "src", "Fourhand.Server", "bin", tfm.Parent!.Name, tfm.Name, "Fourhand.Server.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the server first", dll);
        return dll;
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

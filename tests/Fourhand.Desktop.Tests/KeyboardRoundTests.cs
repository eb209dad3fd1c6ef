using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Tests;

/// <summary>The whole way from the name dialog through a round, with the keyboard alone, in a Cyrillic layout.</summary>
public sealed class KeyboardRoundTests
{
    [XdotoolFact]
    public void A_name_typed_with_enter_and_a_whole_round_played_by_keys()
    {
        using var dir = new TempDir();
        var config = Path.Combine(dir.Path, "config");
        var log = Path.Combine(config, "fourhand.log");
        // Д sits where L is: it answers a question and is the last-trick key otherwise, so the
        // letters count by their place. Digits play the hand's places; what cannot be played waits.
        var script = $$"""
            set -e
            dotnet '{{ProgramRun.ProgramDll()}}' --config-dir '{{config}}' &
            pid=$!
            timeout 60 xdotool search --sync --name '^Fourhand$' >/dev/null
            setxkbmap ru
            sleep 1
            xdotool type --delay 40 'Ёжик'
            xdotool key Return
            {{ProgramRun.LobbyToNewTable(log)}}
            sleep 1
            xdotool key Tab Tab Tab Tab Return  # past the header to the first free seat
            done=0
            for i in $(seq 600); do
              if grep -q 'roundScoredG' '{{log}}'; then done=1; break; fi
              xdotool key Cyrillic_de
              sleep 0.05
              for d in 1 2 3 4 5 6 7 8; do xdotool key $d; sleep 0.03; done
            done
            kill $pid
            wait $pid || true
            [ $done = 1 ]
            """;
        var (code, output) = ProgramRun.Run(
            ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script], TimeSpan.FromSeconds(300));
        Assert.True(code == 0, "exit " + code + ": " + output + "\n" + (File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(30)) : "no log"));

        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(config, FileSettings.FileName)));
        Assert.Equal("Ёжик", settings.RootElement.GetProperty("playerName").GetString());
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains("action=seizeSpot", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Contains("action=putCard", StringComparison.Ordinal)) >= 6, "cards played by keys");
    }
}

/*
 * Checks sound from three sides: how SoundPlayer uses a device that is there or missing, what
 * samples and WAV bytes CueSynth makes, and when AudioPresence finds a device worth trying. The
 * player tests record calls in FakeDevice and read the lists after the player is disposed, since
 * closing the device is part of what they check. The presence test replaces environment, file
 * check and folder listing with lambdas, so the machine's own sound setup plays no part.
 */
using Fourhand.Client.Engine;
using Fourhand.Desktop.Window;

namespace Fourhand.Desktop.Tests;

public sealed class SoundTests
{
    private sealed class FakeDevice(bool present) : IAudioDevice
    {
        public List<Cue> Loaded { get; } = [];
        public List<Cue> Played { get; } = [];
        public bool Closed { get; private set; }
        public bool Open() => present;
        public void Load(Cue cue, byte[] wav) => Loaded.Add(cue);
        public void Play(Cue cue) => Played.Add(cue);
        public void Close() => Closed = true;
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_and_says_so_once()
    {
        var log = new List<string>();
        var device = new FakeDevice(present: false);
        using (var player = new SoundPlayer(device, log.Add))
        {
            player.Play([Cue.CardPlayed, Cue.YourTurn]);
            player.Play([Cue.ChatMessage]);
            Assert.False(player.Ready);
        }
        Assert.Equal(["no audio device: the game plays without sound"], log);
        Assert.Empty(device.Loaded);
        Assert.Empty(device.Played);
        // A device that did not open is not closed on dispose either.
        Assert.False(device.Closed);
    }

    [Fact]
    public void With_a_device_every_cue_is_loaded_once_and_a_cue_sounds_once_a_frame()
    {
        var log = new List<string>();
        var device = new FakeDevice(present: true);
        using (var player = new SoundPlayer(device, log.Add))
        {
            player.Play([Cue.CardPlayed, Cue.CardPlayed, Cue.TrickTaken, Cue.CardPlayed]);
            player.Play([Cue.CardPlayed]);
        }
        Assert.Empty(log);
        Assert.Equal(Enum.GetValues<Cue>(), device.Loaded);
        // Repeats are dropped within one Play call, keeping the order of first appearance: four
        // cues give CardPlayed, TrickTaken. The second call starts afresh, so CardPlayed sounds
        // again.
        Assert.Equal([Cue.CardPlayed, Cue.TrickTaken, Cue.CardPlayed], device.Played);
        Assert.True(device.Closed);
    }

    [Theory]
    [InlineData(Cue.CardPlayed)]
    [InlineData(Cue.TrickTaken)]
    [InlineData(Cue.YourTurn)]
    [InlineData(Cue.CountdownTick)]
    [InlineData(Cue.ChatMessage)]
    public void Each_cue_is_short_soft_and_starts_and_ends_in_silence(Cue cue)
    {
        var samples = CueSynth.Make(cue);
        // With Rate in samples per second, the bounds are 20 ms and half a second.
        Assert.InRange(samples.Length, CueSynth.Rate / 50, CueSynth.Rate / 2);
        // Widened to int first, because Math.Abs throws on short.MinValue.
        Assert.True(samples.Max(s => Math.Abs((int)s)) < short.MaxValue * 0.95);
        Assert.True(samples.Max(s => Math.Abs((int)s)) > short.MaxValue * 0.05);
        Assert.Equal(0, samples[0]);
        Assert.InRange(samples[^1], -200, 200);
        var wav = CueSynth.Wav(samples);
        // A 44-byte header and two bytes a sample: 1000 samples make 2044 bytes.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
    }
    [Theory]
    [InlineData(null, null, "", false)]                               // a container: nothing to play through
    [InlineData(null, "/run/user/1", "", false)]                      // a session folder without a sound server
    [InlineData(null, null, "controlC0 timer pcmC0D0c", false)]       // a capture device only
    [InlineData("tcp:host", null, "", true)]
    [InlineData(null, "/run/user/1/pulse/native", "", true)]
    [InlineData(null, "/run/user/1/pipewire-0", "", true)]
    [InlineData(null, null, "controlC0 pcmC0D0p", true)]
    public void The_device_is_tried_only_where_something_can_play(string? pulseServer, string? socket, string devices, bool worth)
    {
        string? Env(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => "/run/user/1",
            _ => null,
        };
        // Dropping empty entries turns "" into no devices at all, not into one bare "/dev/snd/".
        var files = devices.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(d => "/dev/snd/" + d);
        // Only the row's socket path exists; a null socket matches no path.
        Assert.Equal(worth, AudioPresence.Worth(Env, path => path == socket, _ => files));
    }
}

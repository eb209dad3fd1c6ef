using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The game's sounds, made from sine tones and a little noise rather than shipped: each is short,
/// soft (well below full scale) and fades in and out, so none clicks.
/// </summary>
internal static class CueSynth
{
    public const int Rate = 22050;

    public static short[] Make(Cue cue) => cue switch
    {
        // A card put down: a short dry knock with a touch of noise.
        Cue.CardPlayed => Mix(0.07, t => 0.5 * Math.Sin(2 * Math.PI * 180 * t) * Math.Exp(-t * 60) + 0.25 * Noise(t) * Math.Exp(-t * 90)),
        // A trick swept in: a soft falling pair.
        Cue.TrickTaken => Mix(0.22, t => 0.35 * Math.Sin(2 * Math.PI * (t < 0.1 ? 520 : 390) * t) * Math.Exp(-(t % 0.11) * 20)),
        // The player's turn: a rising two-note chime.
        Cue.YourTurn => Mix(0.36, t => 0.4 * Math.Sin(2 * Math.PI * (t < 0.15 ? 660 : 880) * t) * Math.Exp(-(t % 0.18) * 9)),
        // A countdown second: a short high tick.
        Cue.CountdownTick => Mix(0.05, t => 0.3 * Math.Sin(2 * Math.PI * 1200 * t) * Math.Exp(-t * 70)),
        // A chat line: one light ping.
        Cue.ChatMessage => Mix(0.18, t => 0.3 * Math.Sin(2 * Math.PI * 990 * t) * Math.Exp(-t * 18)),
        _ => [],
    };

    private static short[] Mix(double seconds, Func<double, double> wave)
    {
        var n = (int)(seconds * Rate);
        var samples = new short[n];
        const int fade = Rate / 400;
        for (var i = 0; i < n; i++)
        {
            var edge = Math.Min(1.0, Math.Min(i, n - 1 - i) / (double)fade);
            var v = Math.Clamp(wave(i / (double)Rate) * edge, -0.9, 0.9);
            samples[i] = (short)(v * short.MaxValue);
        }
        return samples;
    }

    // A fixed pseudo-random sequence: the same knock every time, no random source needed.
    private static double Noise(double t)
    {
        var x = (uint)(t * Rate) * 2654435761u;
        x ^= x >> 13;
        return (x & 0xffff) / 32768.0 - 1;
    }

    /// <summary>Mono 16-bit samples as the bytes of a WAV file.</summary>
    public static byte[] Wav(short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}

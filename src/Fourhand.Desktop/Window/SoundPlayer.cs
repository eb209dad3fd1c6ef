using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>Where sounds go: the library's audio device, or a stand-in in tests.</summary>
internal interface IAudioDevice
{
    /// <summary>Opens the device; false when there is none.</summary>
    bool Open();
    void Load(Cue cue, byte[] wav);
    void Play(Cue cue);
    void Close();
}

/// <summary>
/// Plays the cues the scene asks for. With no audio device (as under a virtual display) the game
/// is silent, says so once in the log, and goes on.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private readonly IAudioDevice device;
    private readonly bool ready;
    private readonly HashSet<Cue> thisFrame = [];

    public SoundPlayer(IAudioDevice device, Action<string> log)
    {
        this.device = device;
        try
        {
            ready = device.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            ready = false;
        }
        if (!ready)
        {
            log("no audio device: the game plays without sound");
            return;
        }
        foreach (var cue in Enum.GetValues<Cue>()) device.Load(cue, CueSynth.Wav(CueSynth.Make(cue)));
    }

    public bool Ready => ready;

    /// <summary>Each cue once a frame: four cards landing together sound as one.</summary>
    public void Play(IReadOnlyList<Cue> cues)
    {
        if (!ready || cues.Count == 0) return;
        thisFrame.Clear();
        foreach (var c in cues)
            if (thisFrame.Add(c)) device.Play(c);
    }

    public void Dispose()
    {
        if (ready) device.Close();
    }
}

/// <summary>The library's audio: one sound per cue, loaded once, freed with the device.</summary>
internal sealed class RaylibAudio : IAudioDevice
{
    private readonly Dictionary<Cue, Sound> sounds = [];

    public bool Open()
    {
        if (!AudioPresence.Worth()) return false;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public void Load(Cue cue, byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (Raylib.IsSoundValid(sound)) sounds[cue] = sound;
    }

    public void Play(Cue cue)
    {
        if (sounds.TryGetValue(cue, out var s)) Raylib.PlaySound(s);
    }

    public void Close()
    {
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

namespace Fourhand.Client.Engine;

/// <summary>The sounds the scene asks for; the window plays them, a headless host drops them.</summary>
public enum Cue { CardPlayed, TrickTaken, YourTurn, CountdownTick, ChatMessage }

public sealed partial class Scene
{
    /// <summary>The setting that turns the sounds off ("off"); anything else, or none, keeps them on.</summary>
    public const string SoundSetting = "sound";

    private readonly List<Cue> cues = [];

    public bool SoundOn => Ports.Settings.Get(SoundSetting) != "off";

    /// <summary>Asks for a sound this frame, unless the player has turned sounds off.</summary>
    public void Play(Cue cue)
    {
        // A host that plays nothing never takes them: the oldest go.
        if (cues.Count >= MaxCues) cues.RemoveAt(0);
        if (SoundOn) cues.Add(cue);
    }

    private const int MaxCues = 32;

    /// <summary>The sounds asked for since the last call, in order; each once.</summary>
    public IReadOnlyList<Cue> TakeCues()
    {
        if (cues.Count == 0) return [];
        var taken = cues.ToArray();
        cues.Clear();
        return taken;
    }
}

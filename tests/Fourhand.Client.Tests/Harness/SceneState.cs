using System.Globalization;
using System.Text;

namespace Fourhand.Client.Tests.Harness;

/// <summary>
/// Everything a player or the server could notice of a scene, as one text: each element's
/// visibility, text, picture, place, layer and colours, the actions waiting to go out and the
/// pictures asked for. Two equal texts mean an event changed nothing.
/// </summary>
public static class SceneState
{
    public static string Of(TestScene s)
    {
        var b = new StringBuilder(Elements(s.Scene));
        var t = s.Transport;
        b.Append(CultureInfo.InvariantCulture, $"transport {t.sessionId} {t.playerId} {t.gameId}\n");
        foreach (var q in s.Queued) b.Append("queued ").Append(q).Append('\n');
        b.Append("pictures ").Append(s.Images.Requests.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("routines ").Append(s.Scene.Routines.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return b.ToString();
    }

    /// <summary>What the player sees of the scene, element by element.</summary>
    public static string Elements(Engine.Scene scene)
    {
        var b = new StringBuilder();
        foreach (var e in scene.All.OrderBy(e => e.Path, StringComparer.Ordinal))
        {
            b.Append(CultureInfo.InvariantCulture,
                $"{e.Path} {e.Shown} [{e.Text}] {e.Picture?.Name} {e.Rect} {e.Layer} {e.Fill} {e.Border} [{e.Input?.Text}] {e.TextStyle}");
            b.Append('\n');
        }
        return b.ToString();
    }
}

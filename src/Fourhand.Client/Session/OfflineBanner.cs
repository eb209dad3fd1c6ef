using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// A banner over the view while requests fail, with the time since the server last answered;
/// it goes by itself with the next answer.
/// </summary>
public sealed class OfflineBanner : Component, IFrameHandler
{
    public const string Title = "Нет связи с сервером. Повторяю…";

    public Element transport = null!;
    public Element since = null!;

    public void OnFrame()
    {
        var t = transport.Get<Transport>();
        Element.SetShown(t.Offline);
        if (!t.Offline) return;
        // Before the server's first answer there is no time since it to tell.
        since.Text = t.lastAnswerAt is { } at ? SinceText(Scene.Clock.Now - at) : "";
    }

    public static string SinceText(double seconds)
    {
        var s = Math.Max(0, (int)seconds);
        var text = s < 60
            ? s.ToString(CultureInfo.InvariantCulture) + " с"
            : (s / 60).ToString(CultureInfo.InvariantCulture) + " мин " + (s % 60).ToString(CultureInfo.InvariantCulture) + " с";
        return "Последний ответ сервера: " + text + " назад";
    }
}

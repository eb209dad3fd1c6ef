using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

/// <summary>Shows the one-message dialog with the message of a known reason; an unknown reason keeps the old text.</summary>
internal static class RefusalDialog
{
    public static void Show(Element dialog, Element text, string reason, IReadOnlyDictionary<string, string> messages)
    {
        dialog.Show();
        if (messages.TryGetValue(reason, out var message)) text.Text = message;
    }
}

using Fourhand.Client.Scene;

namespace Fourhand.Desktop.Hosting;

/// <summary>The --name option: the name stored as the name dialog would store it had the player typed it.</summary>
public static class PlayerNameOption
{
    public const string Key = "playerName";
    public const string LoginField = "alerts/loginDialog/panel/playerName";

    /// <summary>The text the dialog's field would hold: control characters dropped, cut at the field's length.</summary>
    public static string AsTyped(Scene scene, string name)
    {
        var max = scene.TryFind(LoginField)?.Input?.MaxLength ?? 40;
        var typed = new System.Text.StringBuilder();
        foreach (var ch in name)
        {
            if (char.IsControl(ch)) continue;
            if (typed.Length >= max) break;
            typed.Append(ch);
        }
        return typed.ToString();
    }
}

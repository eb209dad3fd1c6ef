using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// The player's name as the name field takes it, wherever the name comes from: typed, stored in the
/// settings, or given on the command line. A stored name that the field could not hold would only
/// make every first request fail.
/// </summary>
public static class PlayerName
{
    public const string SettingKey = "playerName";

    public const int MaxLength = 40;

    public static string AsTyped(string name) => InputField.AsTyped("", name, MaxLength);
}

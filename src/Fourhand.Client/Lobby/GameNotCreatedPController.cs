/*
 * Tells the player why no table was created: the event's reason code goes to RefusalDialog.Show
 * with the texts keyed by code.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class GameNotCreatedP : EventTo<GameNotCreatedPController>;

/// <summary>The server refused to create a table.</summary>
public sealed class GameNotCreatedPController : Component, IDataController
{
    /// <summary>
    /// Keys are the server's reason codes, matched with case; a code outside them is left to
    /// RefusalDialog.
    /// </summary>
    private static readonly Dictionary<string, string> Messages = new(StringComparer.Ordinal)
    {
        ["glass"] = "У Вас не хватает фишек.",
        ["limit"] = "Достигнут лимит столов.",
    };

    public Element simpleErrorDialog = null!;
    public Element simpleErrorText = null!;

    public void SetData(DataObject data) => RefusalDialog.Show(simpleErrorDialog, simpleErrorText, data.reason, Messages);
}

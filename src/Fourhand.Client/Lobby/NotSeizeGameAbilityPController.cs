/*
 * Tells the player why a seat was refused: SetData passes the event's reason to
 * RefusalDialog.Show, which opens the dialog and picks the text from Messages.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class NotSeizeGameAbilityP : EventTo<NotSeizeGameAbilityPController>;

/// <summary>The server refused a seat at a listed table; the transport keeps the asked table's number.</summary>
public sealed class NotSeizeGameAbilityPController : Component, IDataController
{
    /// <summary>
    /// Keys match by exact case: "Glass" would miss "glass" and leave the dialog's text as it was.
    /// </summary>
    private static readonly Dictionary<string, string> Messages = new(StringComparer.Ordinal)
    {
        ["glass"] = "У Вас не хватает фишек.",
        ["outlaw"] = "У Вас сговор с игроком.",
        ["tournament10000"] = "У Вас должно быть 1000 фишек.",
        ["close"] = "Стол закрылся.",
    };

    public Element simpleErrorDialog = null!;
    public Element simpleErrorText = null!;

    public void SetData(DataObject data) => RefusalDialog.Show(simpleErrorDialog, simpleErrorText, data.reason, Messages);
}

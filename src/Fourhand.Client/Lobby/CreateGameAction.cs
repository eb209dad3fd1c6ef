using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>The create control of the create-table dialog.</summary>
public sealed class CreateGameAction : Component, ITapHandler
{
    public const string Variant24 = "24 карты";
    public const string Variant32 = "32 карты";

    public Element transport = null!;
    public Element variant = null!;
    public Element stake = null!;
    public Element createDialog = null!;

    public void OnTap()
    {
        createDialog.Hide();
        // The server judges the stake; it goes out exactly as typed.
        transport.Get<Transport>().SetActionParams(new ActionParams()
            .Add("variant", VariantNumber(variant.Text))
            .Add("stake", stake.Input?.Text ?? "")
            .Add("isPrivate", "0")
            .Add("password", "")
            .Add("action", "createGame"));
    }

    public static string VariantNumber(string? text) => text == Variant32 ? "2" : "1";
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>The send control of the chat dialog; the text comes back to the table as a bubble.</summary>
public sealed class SendMessageAction : Component, ITapHandler
{
    public Element transport = null!;
    public Element message = null!;
    public Element messageDialog = null!;

    public void OnTap()
    {
        messageDialog.Hide();
        var field = message.Input ?? throw new InvalidOperationException(message.Path + " is no input field");
        transport.Get<Transport>().SetActionParams(new ActionParams()
            .Add("message", field.Text)
            .Add("isTreatment", "0")
            .Add("spot", "0")
            .Add("action", "sendMessage"));
        field.Text = "";
    }
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

/// <summary>Opens a dropdown's list of choices on pointer-down; its element carries an event trigger.</summary>
public sealed class DropdownDropController : Component, IPressHandler
{
    public Element dropdown = null!;

    public void OnPress() => dropdown.Show();
}

/// <summary>One choice of a dropdown: closes the list and makes its text the dropdown's value.</summary>
public sealed class DropdownChoiceController : Component, IPressHandler
{
    public Element dropdown = null!;
    public Element dropdownText = null!;
    public string choiceText = "";

    public void OnPress()
    {
        dropdown.Hide();
        dropdownText.Text = choiceText;
    }
}

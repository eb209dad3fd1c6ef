namespace Fourhand.Client.Engine;

/// <summary>A part of a control that stands outside its rectangle (a tab on its edge): a tap on it is a tap on the control.</summary>
public sealed class TapsFor : Component, ITapHandler
{
    public Element control = null!;

    public void OnTap() => Scene.Activate(control);
}

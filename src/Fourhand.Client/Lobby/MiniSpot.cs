/*
 * Carries a seat's number and taken flag from a MiniGame to the card that shows it.
 */
namespace Fourhand.Client.Lobby;

/// <summary>One seat of a listed table.</summary>
public sealed class MiniSpot
{
    private int id;
    private bool seized;

    public void SetId(int value) => id = value;
    public int GetId() => id;
    public void SetSeized(bool value) => seized = value;
    public bool GetSeized() => seized;
}

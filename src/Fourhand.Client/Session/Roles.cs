namespace Fourhand.Client.Session;

// What a feature's components offer the session and the other features, reached on the controller
// object by these names, so that no feature has to know another's classes.

/// <summary>Told when the server refused the player's last request, after its error dialog is shown.</summary>
public interface IRefusalListener
{
    void Refused();
}

/// <summary>A view the back key closes before it asks anything else.</summary>
public interface IClosedByBack
{
    bool IsShown { get; }
    void Hide();
}

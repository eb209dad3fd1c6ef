namespace Fourhand.Client.Engine;

public enum InputKind { Move, Down, Up, Text, Backspace, Key }

/// <summary>
/// Sees what a scene is given from outside, in the order it is given: the input, in canvas
/// coordinates, and the frames. A recorder is one; the scene runs the same without it.
/// </summary>
public interface ISceneObserver
{
    /// <summary>Input about to be applied; a pointer move is told only when it changes the element under the pointer.</summary>
    void Input(InputKind kind, float x, float y, string? text = null);

    /// <summary>The frame begins, before anything in it runs.</summary>
    void FrameStarting(bool backPressed);

    /// <summary>The frame is over; active when a component started, a routine ran or the screen changed in it.</summary>
    void FrameEnded(bool active);
}

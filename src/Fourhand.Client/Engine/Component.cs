namespace Fourhand.Client.Engine;

/// <summary>A controller or control carried by an element.</summary>
public abstract class Component
{
    private Element? element;

    public Element Element => element ?? throw new InvalidOperationException("component is not attached");
    public Scene Scene => Element.Scene;

    internal bool Started { get; set; }

    internal void Attach(Element e)
    {
        if (element != null) throw new InvalidOperationException("component is already attached");
        element = e;
    }

    /// <summary>Runs once, in the first frame in which the element is shown in the tree.</summary>
    public virtual void Start() { }

    protected RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Scene.Routines.Start(routine, this);
    protected void StopRoutine(RoutineHandle? handle) => Scene.Routines.Stop(handle);
}

/// <summary>Reacts to a tap: press and release on the same element.</summary>
public interface ITapHandler
{
    void OnTap();
}

/// <summary>Reacts to the pointer going down on the element; needs an element that carries an event trigger.</summary>
public interface IPressHandler
{
    void OnPress();
}

/// <summary>Called once every frame, before routines.</summary>
public interface IFrameHandler
{
    void OnFrame();
}

/// <summary>Called once every frame after routines and before drawing: the last word on what the frame shows.</summary>
public interface IFrameEndHandler
{
    void OnFrameEnd();
}

namespace CardSight.Framework;

/// <summary>
/// The go-between of one view and the rest of the system. The context adds it to the view's scene
/// object when the view registers (so its Awake and OnEnable run first), injects it, and calls
/// <see cref="OnRegister"/>; it calls <see cref="OnRemove"/> when the view's object is destroyed.
/// </summary>
public abstract class Mediator : CardSight.Engine.Behaviour
{
    /// <summary>The view this mediator was attached for.</summary>
    public View? MediatedView { get; internal set; }

    public virtual void OnRegister()
    {
    }

    public virtual void OnRemove()
    {
    }
}

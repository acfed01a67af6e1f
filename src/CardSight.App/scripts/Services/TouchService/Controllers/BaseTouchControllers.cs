namespace CardSight.App;

/// <summary>
/// A gesture recogniser over the touch service's finger histories: each frame it is asked whether
/// its gesture starts, goes on or ends, acts on the answer, and may be told to break off.
/// </summary>
public class BaseTouchControllers
{
    public int Priority;

    public bool isAbortOtherTouches;

    public virtual int GetPriority() => Priority;

    public virtual bool AbortOtherTouches() => isAbortOtherTouches;

    public virtual TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null) =>
        TouchControllersState.TCS_None;

    public virtual void HandlerActionTouch(TouchControllersState state, TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
    }

    public virtual void BreakTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
    }

    /// <summary>The gesture events go out through the root component, as every non-injected raiser's do.</summary>
    protected static void Raise(EventGlobal e, object model) => MainContextView.DispatchStrangeEvent(EventKey.Boxed(e), model);

    protected static bool IsMissing(Engine.Touch[]? history) => history == null;

    protected static Engine.TouchPhase P(Engine.Touch[] history, int entry) => history[entry].Phase;
}

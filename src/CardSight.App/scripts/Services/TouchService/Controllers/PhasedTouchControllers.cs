namespace CardSight.App;

/// <summary>
/// A gesture that walks None → Start → Action → End: it reports its state with every event it raises, and when it is
/// broken off it still raises the states it has not reached, so a listener always sees the gesture end.
/// </summary>
public abstract class PhasedTouchControllers<TModel> : BaseTouchControllers where TModel : GestureModel, new()
{
    public TouchControllersState stateT = TouchControllersState.TCS_None;

    // Made once: a gesture raises its event every frame, and the frame loop allocates nothing.
    private readonly TModel actionModel = new();
    private readonly TModel breakModel = new();

    protected abstract EventGlobal GestureEvent { get; }

    protected abstract void Fill(TModel model, TouchGroup touches, float touchOneStateTime);

    public override void HandlerActionTouch(TouchControllersState state, TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        Fill(actionModel, touches, touchOneStateTime);
        actionModel.stateT = stateT;
        Raise(GestureEvent, actionModel);
    }

    public override void BreakTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (stateT is TouchControllersState.TCS_End or TouchControllersState.TCS_None) return;
        Fill(breakModel, touches, touchOneStateTime);
        for (var s = stateT; s <= TouchControllersState.TCS_End; s++)
        {
            breakModel.stateT = s;
            Raise(GestureEvent, breakModel);
        }
    }
}

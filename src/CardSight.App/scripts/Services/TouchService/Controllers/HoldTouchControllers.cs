/*
 * Reports a resting finger without keeping any state between calls. HandlerFindTouch answers
 * Action while the newest phase is Stationary and None otherwise, so listeners get no Start or
 * End, and the inherited empty BreakTouch has nothing to wind up. HandlerActionTouch sends the
 * point and time.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>A finger resting in place, reported every frame it rests; not run by the touch service.</summary>
public class HoldTouchControllers : BaseTouchControllers
{
    private readonly HoldModel model = new();

    public override int GetPriority() => Priority;

    public override bool AbortOtherTouches() => isAbortOtherTouches;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        return touches.touchOne is { } one && P(one, 0) == TouchPhase.Stationary ? TouchControllersState.TCS_Action : TouchControllersState.TCS_None;
    }

    public override void HandlerActionTouch(TouchControllersState state, TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        if (one == null) return;
        // The state comes from the caller, as there is no stateT here.
        model.stateT = state;
        model.point1 = Gesture.Point(one[0].Position);
        model.EventTime = touchOneStateTime;
        // Tested afresh on each report, so the answer can change during one hold; without a test
        // it is false.
        model.isHoldOnDragObject = checkingRay != null && checkingRay(model.point1);
        Raise(EventGlobal.E_TouchAndMouseGestures_Hold, model);
    }
}

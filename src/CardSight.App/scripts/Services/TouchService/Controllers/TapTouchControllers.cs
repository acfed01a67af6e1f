/*
 * Decides on the lift whether a touch was a tap, from its three newest phases, and reports it in a
 * single event. HandlerFindTouch keeps no state and answers Action or None; HandlerActionTouch
 * does not check again, so it should be called only after Action, or the running count grows for
 * touches that were no tap.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>A short touch: down and up without a pause, or with only a brief move; not run by the touch service.</summary>
public class TapTouchControllers : BaseTouchControllers
{
    /// <summary>Below this many seconds of movement a touch that moved still counts as a tap.</summary>
    public const float MaxMoveTime = 0.15f;

    /// <summary>
    /// Static, so all instances share one running count.
    /// </summary>
    public static int tapGlobalCount { get; set; }

    private readonly TapModel model = new();

    public override int GetPriority() => Priority;

    public override bool AbortOtherTouches() => isAbortOtherTouches;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        if (one == null || P(one, 0) != TouchPhase.Ended) return TouchControllersState.TCS_None;
        // Needs a history of at least three entries, newest first.
        var p1 = P(one, 1);
        var p2 = P(one, 2);
        // Began, Moved, Ended is a tap at 0.10 seconds of movement but not at 0.15, as the limit
        // is exclusive. The time does not matter when the finger only rested or was lifted
        // straight after the press.
        var tap = (p2 == TouchPhase.Began && p1 == TouchPhase.Stationary)
                  || p1 == TouchPhase.Began
                  || (p2 == TouchPhase.Began && p1 == TouchPhase.Moved && touchOneStateMoveTime < MaxMoveTime);
        return tap ? TouchControllersState.TCS_Action : TouchControllersState.TCS_None;
    }

    public override void HandlerActionTouch(TouchControllersState state, TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        if (one == null) return;
        tapGlobalCount++;
        model.stateT = state;
        model.point1 = Gesture.Point(one[0].Position);
        model.tapCount = one[0].TapCount;
        model.tapGlobalCount = tapGlobalCount;
        model.isTapOnDragObject = checkingRay != null && checkingRay(model.point1);
        Raise(EventGlobal.E_TouchAndMouseGestures_Tap, model);
    }
}

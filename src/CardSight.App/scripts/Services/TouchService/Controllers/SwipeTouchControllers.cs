/*
 * Recognises a moving finger and sends it out as swipe events. HandlerFindTouch steps stateT from
 * None through Start, Action and End, at most one step a call, and HandlerActionTouch reports that
 * field, so it has to run after the find call. BreakTouch sends the states still due when the
 * gesture is cut short.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>One finger moving across the screen; not run by the touch service, offered to whoever runs it.</summary>
public class SwipeTouchControllers : BaseTouchControllers
{
    public TouchControllersState stateT = TouchControllersState.TCS_None;

    /// <summary>
    /// Separate reused models keep a break from overwriting the last action's data; neither is a
    /// fresh object per event.
    /// </summary>
    private readonly SwipeModel actionModel = new();
    private readonly SwipeModel breakModel = new();

    public override int GetPriority() => Priority;

    public override bool AbortOtherTouches() => isAbortOtherTouches;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        switch (stateT)
        {
            case TouchControllersState.TCS_None:
                // Movement starts the swipe, so a press or a resting finger does not. A second
                // finger is looked at only in Action.
                if (one != null && P(one, 0) == TouchPhase.Moved) stateT = TouchControllersState.TCS_Start;
                break;
            case TouchControllersState.TCS_Start:
                // Start lasts exactly one call, whatever the finger does meanwhile.
                stateT = TouchControllersState.TCS_Action;
                break;
            case TouchControllersState.TCS_Action:
                // The "or" joins the two phases inside the pattern, so both need entry 0 to be
                // Ended. Ended after Moved or Stationary ends the swipe; Ended straight after
                // Began does not.
                if (one == null || touches.touchTwo != null
                    || (P(one, 0) == TouchPhase.Ended && P(one, 1) is TouchPhase.Stationary or TouchPhase.Moved))
                    stateT = TouchControllersState.TCS_End;
                break;
            case TouchControllersState.TCS_End:
                stateT = TouchControllersState.TCS_None;
                break;
        }
        return stateT;
    }

    public override void HandlerActionTouch(TouchControllersState state, TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        Fill(actionModel, touches, touchOneStateTime);
        actionModel.stateT = stateT;
        Raise(EventGlobal.E_TouchAndMouseGestures_Swipe, actionModel);
    }

    public override void BreakTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        // An idle swipe has nothing to close, and one in End has already reached its last state.
        if (stateT is TouchControllersState.TCS_End or TouchControllersState.TCS_None) return;
        Fill(breakModel, touches, touchOneStateTime);
        // From Action, for example, this raises Action and then End; the loop counts on a copy and
        // leaves stateT alone.
        for (var s = stateT; s <= TouchControllersState.TCS_End; s++)
        {
            breakModel.stateT = s;
            Raise(EventGlobal.E_TouchAndMouseGestures_Swipe, breakModel);
        }
    }

    private static void Fill(SwipeModel m, TouchGroup touches, float touchOneStateTime)
    {
        Gesture.FromEntry0(touches.touchOne, out m.point1, out m.point1Delta);
        m.EventTime = touchOneStateTime;
    }
}

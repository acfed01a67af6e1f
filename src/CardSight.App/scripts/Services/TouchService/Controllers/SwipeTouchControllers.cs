/*
 * Recognises a single moving finger and reports it as Swipe events. HandlerFindTouch advances
 * stateT one step at a time, and the base class raises the event with the model that Fill has
 * written. Unlike the drag, it takes no account of what lies under the finger.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>One finger moving across the screen; not run by the touch service, offered to whoever runs it.</summary>
public class SwipeTouchControllers : PhasedTouchControllers<SwipeModel>
{
    protected override EventGlobal GestureEvent => EventGlobal.E_TouchAndMouseGestures_Swipe;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        switch (stateT)
        {
            case TouchControllersState.TCS_None:
                if (one != null && P(one, 0) == TouchPhase.Moved) stateT = TouchControllersState.TCS_Start;
                break;
            case TouchControllersState.TCS_Start:
                stateT = TouchControllersState.TCS_Action;
                break;
            case TouchControllersState.TCS_Action:
                // Both patterns after "is" apply to entry 1, so Ended after Moved or Stationary
                // finishes the swipe, while Ended straight after Began does not.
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

    protected override void Fill(SwipeModel m, TouchGroup touches, float touchOneStateTime)
    {
        // A finger that is gone has a null history and is reported as zero point and delta.
        Gesture.FromEntry0(touches.touchOne, out m.point1, out m.point1Delta);
        m.EventTime = touchOneStateTime;
    }
}

/*
 * Recognises two fingers held down together and reports both positions and deltas as Zoom events.
 * HandlerFindTouch steps stateT from idle through start and action to end, and the base class
 * sends the model written by Fill. Pinch, spread and twist are not told apart here; a listener
 * must work that out from the points.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Two fingers down together: a pinch, spread or twist, reported with both fingers every frame.</summary>
public class ZoomTouchControllers : PhasedTouchControllers<ZoomModel>
{
    protected override EventGlobal GestureEvent => EventGlobal.E_TouchAndMouseGestures_Zoom;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        var two = touches.touchTwo;
        switch (stateT)
        {
            case TouchControllersState.TCS_None:
                if (one != null && two != null && IsDown(P(one, 0)) && IsDown(P(two, 0))) stateT = TouchControllersState.TCS_Start;
                break;
            case TouchControllersState.TCS_Start:
                stateT = TouchControllersState.TCS_Action;
                break;
            case TouchControllersState.TCS_Action:
                // Losing either finger ends the gesture, as does one lifting while the other is
                // down or lifting too. One Ended with the other Began leaves it running.
                if (one == null || two == null
                    || (P(one, 0) == TouchPhase.Ended && (IsDown(P(two, 0)) || P(two, 0) == TouchPhase.Ended))
                    || (P(two, 0) == TouchPhase.Ended && IsDown(P(one, 0))))
                    stateT = TouchControllersState.TCS_End;
                break;
            case TouchControllersState.TCS_End:
                stateT = TouchControllersState.TCS_None;
                break;
        }
        return stateT;
    }

    /// <summary>
    /// Began is excluded, so a zoom starts only after both fingers have passed their first phase.
    /// </summary>
    private static bool IsDown(TouchPhase p) => p is TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>
    /// The time argument goes unread because ZoomModel carries no time.
    /// </summary>
    protected override void Fill(ZoomModel m, TouchGroup touches, float touchOneStateTime)
    {
        Gesture.FromEntry0(touches.touchOne, out m.point1, out m.point1Delta);
        Gesture.FromEntry0(touches.touchTwo, out m.point2, out m.point2Delta);
    }
}

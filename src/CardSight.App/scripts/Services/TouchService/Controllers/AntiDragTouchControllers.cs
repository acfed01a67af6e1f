/*
 * Recognises a drag by a single finger that did not start on a draggable object. HandlerFindTouch
 * moves the inherited stateT by at most one step per call, and the inherited HandlerActionTouch
 * then reports that state through Fill and the Drag event. It must therefore be asked for the
 * state before it is told to act.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>One finger dragged over empty space (not over a draggable object): the view is being dragged.</summary>
public class AntiDragTouchControllers : PhasedTouchControllers<DragModel>
{
    protected override EventGlobal GestureEvent => EventGlobal.E_TouchAndMouseGestures_Drag;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        var alone = one != null && touches.touchTwo == null;
        switch (stateT)
        {
            case TouchControllersState.TCS_None:
                // Entry 1 being Began means the finger has just left that phase, for example Began
                // then Moved.
                if (alone && (P(one!, 1) == TouchPhase.Began || P(one!, 0) == TouchPhase.Stationary))
                {
                    var p = one![0].Position;
                    // Without a ray check, the point counts as empty space.
                    if (checkingRay == null || !checkingRay(Gesture.Point(p))) stateT = TouchControllersState.TCS_Start;
                }
                break;
            case TouchControllersState.TCS_Start:
                stateT = TouchControllersState.TCS_Action;
                break;
            case TouchControllersState.TCS_Action:
                // A second finger ends the drag as well; testing alone first keeps P from reading
                // a null history.
                if (!alone || P(one!, 0) == TouchPhase.Ended) stateT = TouchControllersState.TCS_End;
                break;
            case TouchControllersState.TCS_End:
                stateT = TouchControllersState.TCS_None;
                break;
        }
        return stateT;
    }

    protected override void Fill(DragModel m, TouchGroup touches, float touchOneStateTime)
    {
        Gesture.FromEntry0(touches.touchOne, out m.point1, out m.point1Delta);
        m.EventTime = touchOneStateTime;
    }
}

/*
 * Recognises a one-finger drag that does not begin on a draggable object and sends it out as drag
 * events. Each HandlerFindTouch call moves stateT at most one step, from None through Start,
 * Action and End back to None. HandlerActionTouch then reports stateT, not the state passed to it,
 * so the find call must come first. BreakTouch cuts a drag short by sending the states still due.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>One finger dragged over empty space (not over a draggable object): the view is being dragged.</summary>
public class AntiDragTouchControllers : BaseTouchControllers
{
    public TouchControllersState stateT = TouchControllersState.TCS_None;

    /// <summary>
    /// Each model is reused for every event of its kind, so a listener must copy what it wants to
    /// keep.
    /// </summary>
    private readonly DragModel actionModel = new();
    private readonly DragModel breakModel = new();

    public override int GetPriority() => Priority;

    public override bool AbortOtherTouches() => isAbortOtherTouches;

    public override TouchControllersState HandlerFindTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var one = touches.touchOne;
        var alone = one != null && touches.touchTwo == null;
        switch (stateT)
        {
            case TouchControllersState.TCS_None:
                // Entry 0 is the newest phase, so the drag starts one entry after the press, or as
                // soon as the finger is seen resting.
                if (alone && (P(one!, 1) == TouchPhase.Began || P(one!, 0) == TouchPhase.Stationary))
                {
                    var p = one![0].Position;
                    // The object test is made only here; a drag under way may pass over a
                    // draggable object without ending. With no test supplied, any point counts as
                    // empty.
                    if (checkingRay == null || !checkingRay(Gesture.Point(p))) stateT = TouchControllersState.TCS_Start;
                }
                break;
            case TouchControllersState.TCS_Start:
                stateT = TouchControllersState.TCS_Action;
                break;
            case TouchControllersState.TCS_Action:
                // A second finger, a lost history or a lift each end the drag.
                if (!alone || P(one!, 0) == TouchPhase.Ended) stateT = TouchControllersState.TCS_End;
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
        Raise(EventGlobal.E_TouchAndMouseGestures_Drag, actionModel);
    }

    public override void BreakTouch(TouchGroup touches, float touchOneStateMoveTime = 0, float touchOneStateTime = 0, CheckingRayIntoObject? checkingRay = null)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (stateT is TouchControllersState.TCS_End or TouchControllersState.TCS_None) return;
        Fill(breakModel, touches, touchOneStateTime);
        // Listeners still get a complete sequence: broken off in Start they receive Start, Action
        // and End, and in Action they receive Action and End.
        for (var s = stateT; s <= TouchControllersState.TCS_End; s++)
        {
            breakModel.stateT = s;
            Raise(EventGlobal.E_TouchAndMouseGestures_Drag, breakModel);
        }
    }

    /// <summary>
    /// touchOne can be null here, because a finger that vanished also leads to End.
    /// </summary>
    private static void Fill(DragModel m, TouchGroup touches, float touchOneStateTime)
    {
        Gesture.FromEntry0(touches.touchOne, out m.point1, out m.point1Delta);
        m.EventTime = touchOneStateTime;
    }
}

/*
 * Data of one hold event, with a one-line text form in invariant digits that GestureLogger writes
 * to the log.
 */
using System.Numerics;

namespace CardSight.App;

/// <summary>Payload of <see cref="EventGlobal.E_TouchAndMouseGestures_Hold"/>.</summary>
public sealed class HoldModel : GestureModel
{
    public Vector3 point1;
    public float EventTime;
    public bool isHoldOnDragObject;

    public override string ToString() => FormattableString.Invariant($"{stateT} point1={Gesture.Format(point1)} EventTime={EventTime:0.###} isHoldOnDragObject={isHoldOnDragObject}");
}

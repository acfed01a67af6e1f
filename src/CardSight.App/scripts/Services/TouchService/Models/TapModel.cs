/*
 * Data of one tap event, whose text form puts the inherited state first and is what GestureLogger
 * writes to the log.
 */
using System.Numerics;

namespace CardSight.App;

/// <summary>Payload of <see cref="EventGlobal.E_TouchAndMouseGestures_Tap"/>.</summary>
public sealed class TapModel : GestureModel
{
    public Vector3 point1;
    public int tapCount;
    public int tapGlobalCount;
    public bool isTapOnDragObject;

    public override string ToString() => FormattableString.Invariant($"{stateT} point1={Gesture.Format(point1)} tapCount={tapCount} tapGlobalCount={tapGlobalCount} isTapOnDragObject={isTapOnDragObject}");
}

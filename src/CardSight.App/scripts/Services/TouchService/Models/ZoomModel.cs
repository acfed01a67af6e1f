using System.Numerics;

namespace CardSight.App;

/// <summary>Payload of <see cref="EventGlobal.E_TouchAndMouseGestures_Zoom"/>: both fingers in screen pixels (top-left origin, y down), deltas since the previous frame.</summary>
public sealed class ZoomModel : GestureModel
{
    public Vector3 point1;
    public Vector3 point1Delta;
    public Vector3 point2;
    public Vector3 point2Delta;

    public override string ToString() => FormattableString.Invariant($"{stateT} point1={Gesture.Format(point1)} point1Delta={Gesture.Format(point1Delta)} point2={Gesture.Format(point2)} point2Delta={Gesture.Format(point2Delta)}");
}

using System.Numerics;

namespace CardSight.App;

/// <summary>Payload of <see cref="EventGlobal.E_TouchAndMouseGestures_Drag"/>: finger one in screen pixels, its delta, and seconds since its phase last changed.</summary>
public sealed class DragModel : GestureModel
{
    public Vector3 point1;
    public Vector3 point1Delta;
    public float EventTime;

    public override string ToString() => FormattableString.Invariant($"{stateT} point1={Gesture.Format(point1)} point1Delta={Gesture.Format(point1Delta)} EventTime={EventTime:0.###}");
}

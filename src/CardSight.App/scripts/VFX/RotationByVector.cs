using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Spins steadily from game time (degrees per second per axis), so a long frame lands where it should.</summary>
public sealed class RotationByVector : Behaviour
{
    public Vector3 RotationVector;
    public float rotationSpeed = 1f;
    private Vector3 start;

    protected override void Start() => start = Transform.LocalEulerAngles;

    protected override void Update() => Transform.LocalEulerAngles = start + (RotationVector * Time.TimeSinceStart * rotationSpeed);
}

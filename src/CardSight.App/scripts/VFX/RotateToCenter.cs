using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Faces a target once, turning only about the vertical axis.</summary>
public sealed class RotateToCenter : Behaviour
{
    public Transform? Target;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(Target)) return;
        Transform.LookAt(Target!.Position);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, e.Y, 0f);
    }
}

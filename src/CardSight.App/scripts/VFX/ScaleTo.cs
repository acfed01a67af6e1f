using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Grows (or shrinks) its object from one size to another each time it shows.</summary>
public sealed class ScaleTo : Behaviour
{
    public Vector3 FromScale = Vector3.One;
    public Vector3 ToScale = Vector3.One;
    public float Duration = 1f;

    protected override void OnEnable()
    {
        Transform.LocalScale = FromScale;
        Transform.TweenScale(ToScale, Duration);
    }
}

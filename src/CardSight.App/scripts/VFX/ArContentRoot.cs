using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Lets a part of a content lag behind the content's motion and spring back to its place: each frame it
/// starts where it was in the world and closes <see cref="Lerp"/> of the way back to its own local place.
/// </summary>
public sealed class ArContentRoot : Behaviour
{
    public Vector3 StartLocalPosition;
    public float Lerp = 0.9f;
    public Vector3 _lastGlobalPosition;

    protected override void Awake() => StartLocalPosition = Transform.LocalPosition;

    protected override void OnEnable() => _lastGlobalPosition = Transform.Position;

    protected override void LateUpdate()
    {
        var t = Transform;
        t.Position = _lastGlobalPosition;
        var local = t.LocalPosition;
        t.LocalPosition = local + ((StartLocalPosition - local) * Math.Clamp(Lerp, 0f, 1f));
        _lastGlobalPosition = t.Position;
    }
}

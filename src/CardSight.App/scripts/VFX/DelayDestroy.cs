using CardSight.Engine;

namespace CardSight.App;

/// <summary>A short-lived object: gone a set time after it first shows.</summary>
public sealed class DelayDestroy : Behaviour
{
    public float destoryAfterTime = 1f;

    protected override void Start() => EngineObject.Destroy(SceneObject, destoryAfterTime);
}

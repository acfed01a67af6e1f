using CardSight.Engine;

namespace CardSight.App;

/// <summary>Removes its object a set time after an animation event asks it to.</summary>
public sealed class DestroyByTime : Behaviour
{
    public float destoryAfterTime = 1f;

    public void DestroyObject() => EngineObject.Destroy(SceneObject, destoryAfterTime);
}

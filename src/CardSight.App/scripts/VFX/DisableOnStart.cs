using CardSight.Engine;

namespace CardSight.App;

/// <summary>Hides its object as soon as it first runs (authored visible, shown later by an animation).</summary>
public sealed class DisableOnStart : Behaviour
{
    protected override void Start() => SceneObject.SetActive(false);
}

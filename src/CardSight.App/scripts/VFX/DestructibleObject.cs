using CardSight.Engine;

namespace CardSight.App;

/// <summary>Swaps the intact look for the broken one, with its effect, the first time it is destroyed.</summary>
public sealed class DestructibleObject : Behaviour
{
    public SceneObject? IntactObject;
    public SceneObject? DestroyedObject;
    public SceneObject? DestructionVFX;
    // The setting of the same name as the engine's own flag: "this object has been broken", not "this component is gone".
    public new bool IsDestroyed;

    // No navigation obstacles exist in this application, so there is none to switch off.
    public void DestroyObject()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (EngineObject.IsAlive(IntactObject)) IntactObject!.SetActive(false);
        if (EngineObject.IsAlive(DestroyedObject)) DestroyedObject!.SetActive(true);
        if (EngineObject.IsAlive(DestructionVFX)) DestructionVFX!.SetActive(true);
    }
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>Creates an effect when its collider is touched; with <see cref="RunOnce"/> only the first time.</summary>
public sealed class SpawnVFXOnTouch : Behaviour, IPointerDownColliderHandler
{
    public Template? VFX;
    public bool RunOnce;
    public bool Spawn;

    public void OnPointerDownCollider(RaycastHit hit)
    {
        if (RunOnce && Spawn) return;
        Spawn = true;
        VfxSpawning.Spawn(VFX, Transform, unitScale: true, detach: true);
    }
}

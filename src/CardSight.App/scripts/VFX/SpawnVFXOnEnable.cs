using CardSight.Engine;

namespace CardSight.App;

/// <summary>Creates an effect each time its object is shown, left in the world.</summary>
public sealed class SpawnVFXOnEnable : Behaviour
{
    public Template? VFX;

    protected override void OnEnable() => VfxSpawning.Spawn(VFX, Transform, unitScale: false, detach: true);
}

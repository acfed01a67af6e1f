using CardSight.Engine;

namespace CardSight.App;

/// <summary>Leaves an effect behind when its object is destroyed (a pop, a puff), gone again after 3 s.</summary>
public sealed class InstantiateVFXAfterDestroy : Behaviour
{
    public Template? VFX;
    // A setting, not the behaviour's on/off switch: a disabled spawner still leaves its effect when destroyed unless this is off.
    public new bool Enabled = true;

    protected override void OnDestroy()
    {
        if (!Enabled || VFX == null) return;
        var fx = VfxSpawning.Spawn(VFX, Transform, unitScale: false, detach: false);
        if (fx == null) return;
        fx.Transform.SetParent(Transform.Parent?.Parent, true);
        EngineObject.Destroy(fx, 3f);
    }
}

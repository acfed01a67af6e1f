using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Creates an effect where it stands when an animation event asks for it, left in the world.</summary>
public sealed class InstantiateVFXByEvent : Behaviour
{
    public Template? VFX;
    public float Delay;

    public void DelayCreateVFX() => StartRoutine(CreateLater());

    public void CreateVFX() => VfxSpawning.Spawn(VFX, Transform, unitScale: true, detach: true);

    private IEnumerator CreateLater()
    {
        yield return new WaitForSeconds(Delay);
        CreateVFX();
    }
}

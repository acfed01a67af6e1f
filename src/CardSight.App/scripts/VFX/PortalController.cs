using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Keeps the portal open while its voice plays, then lets its animator close it.</summary>
public sealed class PortalController : Behaviour
{
    public Animator? VFX_Portal;
    public AudioClip? VoiceSound;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source?.Clip == null) return;
        VoiceSound = source.Clip;
        StartRoutine(CloseAfterVoice());
    }

    private IEnumerator CloseAfterVoice()
    {
        yield return new WaitForSeconds(VoiceSound!.Length);
        if (EngineObject.IsAlive(VFX_Portal)) VFX_Portal!.SetBool("IsPoralActive", false);
    }
}

/*
 * Entering the state builds a child object with an audio source, sets it up from the fields and
 * plays it; updates move it to the camera and may retune its pitch; leaving the state or disabling
 * the animator schedules its destruction. _SFX and audioSource carry the current sound between
 * these calls. Sounds made under OneClipTest are also listed in the static _AllClips, which ties
 * together activators on different animators.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The sound of an animation state: started when the state is entered (delayed, rewound, pitched as
/// configured), following the camera while the state plays, and stopped when it is left unless the
/// clip is meant to play on past the state.
/// </summary>
public sealed class FXActivator : StateBehaviour
{
    public const string NoClipMessage = "StateMashine dosen't have audio clip";

    /// <summary>The sources made under <see cref="OneClipTest"/> and not yet released, across every animator.</summary>
    public static List<AudioSource> _AllClips { get; } = [];

    public AudioClip? _audio;
    public float TrackDelay;
    public float RewindStartPointOnTime;
    public float volume = 1f;
    public float SpeedAudioPitch = 1f;
    public bool RandomizePitch;
    public float _MinPitch = 0.95f;
    public float _MaxPitch = 1.05f;
    public bool isSpeedParameter;
    public bool isContinueClipAfterExit;
    public SceneObject? _SFX;
    public AudioSource? audioSource;
    public bool DisableFXActivator;
    public bool OneClipTest;
    public SceneObject? camera;

    public override void OnStateEnter(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
        // An animator parameter of this name overrides the field on each entry; without one the
        // field keeps its value.
        if (animator.HasParameter("DisableFXActivator")) DisableFXActivator = animator.GetBool("DisableFXActivator");
        // Clips are matched by name: while a live listed source holds a clip of the same name,
        // this entry makes no sound.
        if (OneClipTest && _audio != null)
            foreach (var s in _AllClips)
                if (EngineObject.IsAlive(s) && s.Clip != null && s.Clip.Name == _audio.Name) return;
        if (DisableFXActivator) return;
        if (TrackDelay < 0) TrackDelay = 0;
        if (RewindStartPointOnTime < 0) RewindStartPointOnTime = 0;
        if (_audio == null)
        {
            Log.Error(NoClipMessage);
            return;
        }
        _SFX = new SceneObject(_audio.Name);
        _SFX.Transform.SetParent(animator.Transform, false);
        audioSource = _SFX.AddComponent<AudioSource>();
        if (OneClipTest) _AllClips.Add(audioSource);
        audioSource.Clip = _audio;
        audioSource.Volume = volume;
        if (RandomizePitch)
        {
            // Limits of 0.95 and 1.05 with a draw of 0.5 give 1.0, and a Speed of 2 then makes it
            // 2.0; a Speed of zero or less leaves the draw as it is.
            var pitch = _MinPitch + ((_MaxPitch - _MinPitch) * Random.Shared.NextSingle());
            if (isSpeedParameter)
            {
                var speed = animator.GetFloat("Speed");
                if (speed > 0) pitch *= speed;
            }
            audioSource.Pitch = pitch;
        }
        else audioSource.Pitch = SpeedAudioPitch;
        audioSource.Time = RewindStartPointOnTime;
        audioSource.Loop = stateInfo.Loop;
        if (TrackDelay != 0) audioSource.PlayDelayed(TrackDelay);
        else audioSource.Play();
        if (isContinueClipAfterExit)
        {
            // Destruction is timed here, a 3 s clip delayed by 0.5 s going after 3.5 s; clearing
            // both references then keeps Release from cutting the clip short.
            EngineObject.Destroy(_SFX, _audio.Length + TrackDelay);
            _SFX = null;
            audioSource = null;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
        if (DisableFXActivator) return;
        camera ??= Camera.Main?.SceneObject ?? (Camera.AllEnabled.Count > 0 ? Camera.AllEnabled[0].SceneObject : animator.SceneObject);
        if (isSpeedParameter)
        {
            // A positive Speed replaces the pitch set on entry, random draw included.
            if (!animator.HasParameter("Speed")) Log.Error("animator GetFloat Speed Not found:" + animator.Name);
            else if (audioSource == null) Log.Error("animator audioSource Not found:" + animator.Name);
            else if (animator.GetFloat("Speed") > 0) audioSource.Pitch = animator.GetFloat("Speed");
        }
        if (EngineObject.IsAlive(_SFX) && EngineObject.IsAlive(camera)) _SFX!.Transform.Position = camera!.Transform.Position;
    }

    public override void OnStateExit(Animator animator, AnimationStateInfo stateInfo, int layerIndex) => Release(0.1f);

    public override void OnAnimatorDisable(Animator animator) => Release(0.1f);

    public override void OnAnimatorDestroy(Animator animator)
    {
        // Unlike Release, this runs even when DisableFXActivator is set, and destroys without the
        // short delay.
        if (audioSource != null) _AllClips.Remove(audioSource);
        if (_SFX != null) EngineObject.Destroy(_SFX);
        _SFX = null;
        audioSource = null;
    }

    private void Release(float after)
    {
        if (DisableFXActivator) return;
        // Unlisted at once, so the same clip may start again during the delay before the object
        // goes.
        if (audioSource != null) _AllClips.Remove(audioSource);
        if (_SFX != null) EngineObject.Destroy(_SFX, after);
        _SFX = null;
    }
}

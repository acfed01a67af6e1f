using CardSight.Engine;

namespace CardSight.App;

/// <summary>Plays a named animation from a given frame (an animation event, or the space key on a keyboard).</summary>
public sealed class AnimationPlayer : Behaviour
{
    public Animator? animator;
    public string animationName = string.Empty;
    public int startFrame;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) PlayAndOffsetAttackAnimation();
    }

    public void PlayAndOffsetAttackAnimation()
    {
        if (!EngineObject.IsAlive(animator) || animationName.Length == 0) return;
        var clip = animator!.GetCurrentClip(0);
        if (clip == null || clip.Length <= 0) return;
        var time = 1f / clip.FrameRate * startFrame / clip.Length;
        animator.Play(animationName, -1, time);
    }
}

namespace CardSight.Engine;

/// <summary>The host's motion: its tweens and animators, advanced together at the animation point of the frame.</summary>
public sealed partial class EngineHost
{
    private TweenManager? tweens;
    private AnimatorSystem? animators;
    private bool motionHooked;

    /// <summary>This host's tweens (made on first use).</summary>
    public TweenManager Tweens
    {
        get
        {
            if (tweens == null)
            {
                tweens = new TweenManager(this);
                HookMotion();
            }
            return tweens;
        }
    }

    /// <summary>This host's playing animators (made on first use).</summary>
    public AnimatorSystem Animators
    {
        get
        {
            if (animators == null)
            {
                animators = new AnimatorSystem(this);
                HookMotion();
            }
            return animators;
        }
    }

    private void HookMotion()
    {
        if (motionHooked) return;
        motionHooked = true;
        AddFrameHook(FramePhase.Animation, AdvanceMotion);
    }

    // Animators first: a tween started this frame (by code or by an animation event) has the last word.
    private void AdvanceMotion()
    {
        animators?.Advance();
        tweens?.Advance();
    }
}

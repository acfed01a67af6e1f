namespace CardSight.Engine;

/// <summary>Points of the frame at which engine systems (UI, tweens, animation, tracking, audio) run.</summary>
public enum FramePhase
{
    /// <summary>After input was polled and time advanced, before fixed steps.</summary>
    EarlyUpdate,

    /// <summary>After the routines were resumed: tweens and animators.</summary>
    Animation,

    /// <summary>After LateUpdate, before rendering: layout, audio mixing.</summary>
    PreRender,

    /// <summary>After rendering and the end-of-frame routines.</summary>
    PostRender,
}

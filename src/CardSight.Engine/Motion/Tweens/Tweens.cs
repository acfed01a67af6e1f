/*
 * Forwards each call to the tween manager of the current engine host, looked up anew every time,
 * so nothing is cached from one host to the next. Calls that create a tween or sequence go through
 * Manager and throw InvalidOperationException when no host runs, while Kill and IsTweening ask the
 * host directly and fall back to a neutral answer.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>The running host's tween manager, for code that has no host at hand (components, commands).</summary>
public static class Tweens
{
    /// <summary>The current host's manager; an error when no host runs.</summary>
    public static TweenManager Manager => EngineHost.Current?.Tweens ?? throw new InvalidOperationException("tweens need a running engine host");

    /// <summary>
    /// Without a host this returns 0 instead of throwing, so callers may still use it after the
    /// host is gone.
    /// </summary>
    public static int Kill(object? target, bool complete = false) => EngineHost.Current?.Tweens.Kill(target, complete) ?? 0;

    public static bool IsTweening(object? target) => EngineHost.Current?.Tweens.IsTweening(target) ?? false;

    public static Sequence Sequence() => Manager.Sequence();

    public static Tween DelayedCall(float seconds, Action callback) => Manager.DelayedCall(seconds, callback);

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Manager.To(getter, setter, end, duration, target);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Manager.To(getter, setter, end, duration, target);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Manager.To(getter, setter, end, duration, target);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Manager.To(getter, setter, end, duration, target);
}

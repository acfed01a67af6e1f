namespace CardSight.Engine;

/// <summary>A float read and written through a getter and a setter.</summary>
internal sealed class FloatTween(TweenManager manager, object? target, Func<float> get, Action<float> set, float end, float duration)
    : Tween(manager, target, duration)
{
    private float start;

    private protected override void Capture() => start = get();

    private protected override void Evaluate(float progress, float eased) => set(start + ((end - start) * eased));
}

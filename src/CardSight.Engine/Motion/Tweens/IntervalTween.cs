namespace CardSight.Engine;

/// <summary>Time that passes with nothing moving: a delayed call, a gap or a callback in a sequence.</summary>
internal sealed class IntervalTween(TweenManager manager, float duration) : Tween(manager, null, duration)
{
    private protected override void Capture()
    {
    }

    private protected override void Evaluate(float progress, float eased)
    {
    }
}

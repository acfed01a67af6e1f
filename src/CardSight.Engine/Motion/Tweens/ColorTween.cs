namespace CardSight.Engine;

/// <summary>All four channels; unclamped, so an overshooting ease may leave 0..1 between the ends.</summary>
internal sealed class ColorTween(TweenManager manager, object? target, Func<Color> get, Action<Color> set, Color end, float duration)
    : Tween(manager, target, duration)
{
    private Color start;

    private protected override void Capture() => start = get();

    private protected override void Evaluate(float progress, float eased) => set(new Color(
        start.R + ((end.R - start.R) * eased),
        start.G + ((end.G - start.G) * eased),
        start.B + ((end.B - start.B) * eased),
        start.A + ((end.A - start.A) * eased)));
}

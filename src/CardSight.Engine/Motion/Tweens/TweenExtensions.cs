/*
 * Builds a tween for one value of a scene object, such as a position, colour or volume, and queues
 * it with Tweens.Manager. Most methods wrap the property in a getter and a setter for a typed
 * tween; rotations and shakes have tween classes that work on the transform directly. The manager
 * takes the tween up at its next pass, so the caller can still set delay, ease and loops on the
 * result or put it into a sequence. Tweens already running are left alone: if two play on one
 * property outside a sequence, the one added later writes last in each pass.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Tweens made on their targets. Each tween's target is the object it was made on, so
/// <c>Tweens.Kill(rect)</c> ends the tweens of that rectangle and <c>Tweens.Kill(image)</c> those
/// of its graphic.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
    {
        // Fails at the call. Without this check a null would only surface when the lambdas run
        // inside the manager's pass, where the exception is logged and the tween dropped, far from
        // the caller at fault.
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Manager.Add(new Vector3Tween(Tweens.Manager, transform, () => transform.Position, v => transform.Position = v, end, duration));
    }

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Manager.Add(new Vector3Tween(Tweens.Manager, transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration));
    }

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Manager.Add(new Vector3Tween(Tweens.Manager, transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration));
    }

    /// <summary>To a uniform local scale (every axis, z included, goes to <paramref name="end"/>).</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) => TweenScale(transform, new Vector3(end), duration);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 endEuler, float duration, RotationMode mode = RotationMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // From 350 degrees to 10 about one axis, Shortest turns 20 forwards, while WholeDifference
        // turns 340 back.
        return Tweens.Manager.Add(new RotationTween(Tweens.Manager, transform, endEuler, world: true, mode, duration));
    }

    /// <summary>
    /// In Shortest mode an eased value of 1 or more gives the target rotation itself, so an
    /// overshooting ease does not swing past it; WholeDifference carries the angles beyond the
    /// target and back.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 endEuler, float duration, RotationMode mode = RotationMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Manager.Add(new RotationTween(Tweens.Manager, transform, endEuler, world: false, mode, duration));
    }

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis and ends where it began.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeKind.Rotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Vibrato times duration, rounded, gives the segments: 10 over 0.5 s makes 5, so 4 jolts
    /// between the two rest points, weighted 1, 0.8, 0.6 and 0.4 with fade-out. Over 0.1 s the
    /// single segment is raised to 2, which leaves one jolt.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeKind.Position, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is added to the starting scale, not multiplied by it: 0.2 keeps a scale of 1 within
    /// 0.8 to 1.2, and a scale of 2 within 1.8 to 2.2.
    /// </summary>
    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeKind.Scale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// The tween sets its own linear ease, so the manager's default ease does not bend the spacing
    /// of the jolts; a later SetEase does.
    /// </summary>
    private static Tween Shake(Transform transform, ShakeKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Manager.Add(new ShakeTween(Tweens.Manager, transform, kind, duration, strength, vibrato, randomness, fadeOut));
    }

    /// <summary>Anchored position of a UI rectangle (no snapping to pixels).</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Manager.Add(new Vector2Tween(Tweens.Manager, rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration));
    }

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Manager.Add(new Vector2Tween(Tweens.Manager, rect, () => rect.SizeDelta, v => rect.SizeDelta = v, end, duration));
    }

    /// <summary>All four channels of a graphic's colour.</summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        // Alpha is written too, so a TweenAlpha running on the same graphic shows only if it was
        // added after this one.
        return Tweens.Manager.Add(new ColorTween(Tweens.Manager, graphic, () => graphic.Color, c => graphic.Color = c, end, duration));
    }

    /// <summary>Only the alpha of a graphic's colour; red, green and blue stay whatever they are meanwhile.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, end, duration));
    }

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, group, () => group.Alpha, a => group.Alpha = a, end, duration));
    }

    /// <summary>
    /// A duration of 0 still waits for the manager's next pass, which goes straight to the end
    /// value and completes.
    /// </summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, image, () => image.FillAmount, v => image.FillAmount = v, end, duration));
    }

    /// <summary>
    /// The material is the target, not the property: Kill on the material ends the tweens of its
    /// other properties too. To stop just one, keep the returned tween and kill that.
    /// </summary>
    public static Tween TweenFloat(this Material material, string property, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, material, () => material.GetFloat(property), v => material.SetFloat(property, v), end, duration));
    }

    public static Tween TweenColor(this Material material, string property, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.Manager.Add(new ColorTween(Tweens.Manager, material, () => material.GetColor(property), c => material.SetColor(property, c), end, duration));
    }

    public static Tween TweenWidthMultiplier(this LineRenderer line, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(line);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, line, () => line.WidthMultiplier, v => line.WidthMultiplier = v, end, duration));
    }

    public static Tween TweenWidthMultiplier(this TrailRenderer trail, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(trail);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, trail, () => trail.WidthMultiplier, v => trail.WidthMultiplier = v, end, duration));
    }

    /// <summary>
    /// Runs on scaled time unless SetUnscaledTime is called, so a fade stands still while the time
    /// scale is 0.
    /// </summary>
    public static Tween TweenVolume(this AudioSource source, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Tweens.Manager.Add(new FloatTween(Tweens.Manager, source, () => source.Volume, v => source.Volume = v, end, duration));
    }
}

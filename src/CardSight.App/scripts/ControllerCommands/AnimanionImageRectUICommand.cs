/*
 * Animates one interface element in or out as the request model describes. Execute checks the
 * payload, prepares the animator, and lets Show or Hide pick the method for the animation type.
 * That method ends the running tweens of what it moves, writes a start pose where one is needed,
 * builds the new tweens and passes one to Finish, which hooks PostProcessAnimator to its
 * completion. Everything a request needs stays in its model, since the tweens outlive Execute.
 */
using System.Numerics;
using CardSight.Engine;
using Color = CardSight.Engine.Color;

namespace CardSight.App;

/// <summary>
/// Starts one element's show or hide on the tween library and returns at once; the request's last
/// tween runs the completion step. A later request on the same element kills the earlier one's
/// tweens without it.
/// </summary>
public sealed class AnimanionImageRectUICommand : BaseCommand
{
    /// <summary>
    /// Used both as the start of the show and as the end of the hide, so the two mirror each other.
    /// It is a fixed distance and does not follow the screen height.
    /// </summary>
    private const float OffScreenBelow = -2000f;
    private static readonly Vector3 ShakeStrength = new(0, 0, 180);

    public override void Execute()
    {
        // A null payload fails this pattern too and ends here.
        if (eventData.data is not AnimanionImageRectUIModel model)
        {
            Log.Error("AnimanionImageRectUIModel == NULL");
            Fail();
            return;
        }
        // A request without an element ends quietly, before its animator or callbacks are touched.
        // Rect later uses rectTransform without a null check of its own.
        if (!model.HasElement) return;
        // Comes before the movement so that the animator is already switched when the start pose
        // is written.
        PreProcessAnimator(model);
        // Any action other than Hide is treated as a show.
        if (model.actionType == ActionType.Hide) Hide(model);
        else Show(model);
    }

    public void Show(AnimanionImageRectUIModel m)
    {
        // A type without a case starts no tween, so its completion step does not run although the
        // preparation already has.
        switch (m.animationType)
        {
            case AnimationType.Scale: ShowScale(m); break;
            case AnimationType.BottomToTop: ShowBottom(m); break;
            case AnimationType.TopToBottom: ShowTop(m); break;
            case AnimationType.Fade: ShowFade(m); break;
            case AnimationType.LeftToCenter: ShowLeftToCenter(m); break;
            case AnimationType.DownToCenter: ShowDownToCenter(m); break;
            case AnimationType.UpToCenter: ShowUpToCenter(m); break;
            case AnimationType.Rolling: ShowRolling(m); break;
            case AnimationType.FadeScale: ShowFadeScaleIn(m); break;
            case AnimationType.RollingLeftToCenter: ShowRollingLeftToCenter(m); break;
            case AnimationType.Shake: Shake(m); break;
            case AnimationType.BottomToCenter: ShowBottomToCenter(m); break;
            case AnimationType.RightToCenter: ShowRightToCenter(m); break;
            case AnimationType.FadeToCurrent: ShowFadeToCurrent(m); break;
        }
    }

    public void Hide(AnimanionImageRectUIModel m)
    {
        switch (m.animationType)
        {
            case AnimationType.Scale: HideScale(m); break;
            case AnimationType.BottomToTop: HideBottom(m); break;
            case AnimationType.TopToBottom: HideTop(m); break;
            case AnimationType.Fade: HideFade(m); break;
            case AnimationType.LeftToCenter: HideLeftToCenter(m); break;
            case AnimationType.DownToCenter: HideDownToCenter(m); break;
            case AnimationType.UpToCenter: HideUpToCenter(m); break;
            case AnimationType.Rolling: HideRolling(m); break;
            case AnimationType.FadeScale: HideFadeScaleIn(m); break;
            case AnimationType.RollingLeftToCenter: HideRollingLeftToCenter(m); break;
            case AnimationType.Shake: Shake(m); break;
            case AnimationType.BottomToCenter: HideBottomToCenter(m); break;
            case AnimationType.RightToCenter: HideRightToCenter(m); break;
            case AnimationType.FadeToCurrent: HideFadeToCurrent(m); break;
        }
    }

    public void ShowScale(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        // Written at once, not after the delay, so the element stays invisible while the delay
        // runs.
        r.LocalScale = Vector3.Zero;
        Finish(m, r.TweenScale(1f, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideScale(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        r.LocalScale = new Vector3(1, 1, 0);
        Finish(m, r.TweenScale(0f, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    /// <summary>
    /// Sets no start pose: the element slides to its anchor from wherever it stands, such as the
    /// place HideBottom left it.
    /// </summary>
    public void ShowBottom(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease));

    public void HideBottom(AnimanionImageRectUIModel m)
    {
        // The element moves down by its own height: at a height of 300 it ends at (0, -300). The
        // request's delay is not applied here.
        var r = Rect(m);
        Finish(m, r.TweenAnchoredPosition(new Vector2(0, -r.Rect.Height), m.duration).SetEase(m.ease));
    }

    /// <summary>
    /// Can share ShowBottom because the target is the anchor either way; the direction comes from
    /// where the element stands, for example (0, 300) after HideTop at a height of 300.
    /// </summary>
    public void ShowTop(AnimanionImageRectUIModel m) => ShowBottom(m);

    public void HideTop(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        Finish(m, r.TweenAnchoredPosition(new Vector2(0, r.Rect.Height), m.duration).SetEase(m.ease));
    }

    public void ShowFade(AnimanionImageRectUIModel m)
    {
        // Without an image there is nothing to fade, so the method returns and no completion step
        // runs.
        if (m.image is not { } g) return;
        g.Color = g.Color with { A = 0f };
        // Must come before the new tween is created: later it would end that one too, and without
        // it an older fade would go on writing the same colour.
        Tweens.Kill(g);
        // The target is plain white, so a tint on the image is lost; ShowFadeToCurrent is the
        // variant that keeps it.
        Finish(m, g.TweenColor(Color.White, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideFade(AnimanionImageRectUIModel m)
    {
        if (m.image is not { } g) return;
        // A half-faded image jumps to opaque first, so the fade out starts from full alpha.
        g.Color = g.Color with { A = 1f };
        Tweens.Kill(g);
        Finish(m, g.TweenAlpha(0f, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void ShowLeftToCenter(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        // Starts one root width to the left: with a root 1080 wide, x runs from -1080 to 0.
        r.AnchoredPosition = new Vector2(-RootWidth(m), 0);
        Finish(m, r.TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideLeftToCenter(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).TweenAnchoredPosition(new Vector2(-RootWidth(m), 0), m.duration).SetDelay(m.delay).SetEase(m.ease));

    public void ShowDownToCenter(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        // Three screen heights below the anchor: on a screen 1920 high, y starts at -5760.
        r.AnchoredPosition = new Vector2(0, -3f * Screen.Height);
        Finish(m, r.TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideDownToCenter(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).TweenAnchoredPosition(new Vector2(0, -3f * Screen.Height), m.duration).SetDelay(m.delay).SetEase(m.ease));

    public void ShowUpToCenter(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        r.AnchoredPosition = new Vector2(0, 3f * Screen.Height);
        Finish(m, r.TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideUpToCenter(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).TweenAnchoredPosition(new Vector2(0, 3f * Screen.Height), m.duration).SetDelay(m.delay).SetEase(m.ease));

    public void ShowRolling(AnimanionImageRectUIModel m)
    {
        if (m.image is { } g)
        {
            // The image's tweens are ended separately, since Rect ends only those of the
            // transform. The fade is optional and has no completion step; the turn below carries
            // it.
            Tweens.Kill(g);
            g.Color = new Color(1, 1, 1, 0);
            g.TweenAlpha(1f, m.duration).SetDelay(m.delay).SetEase(m.ease);
        }
        var r = Rect(m);
        // Set as 1000 degrees, the angle reads back as 280, so the turn to 0 goes 280 degrees backwards.
        r.EulerAngles = new Vector3(0, 0, 1000);
        Finish(m, r.TweenRotation(Vector3.Zero, m.duration, RotationMode.WholeDifference).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideRolling(AnimanionImageRectUIModel m)
    {
        if (m.image is { } g)
        {
            Tweens.Kill(g);
            g.Color = Color.White;
            g.TweenAlpha(0f, m.duration).SetDelay(m.delay).SetEase(m.ease);
        }
        var r = Rect(m);
        r.EulerAngles = Vector3.Zero;
        // The whole difference from 0 to 360 makes one full turn, although both angles look the
        // same.
        Finish(m, r.TweenRotation(new Vector3(0, 0, 360), m.duration, RotationMode.WholeDifference).SetDelay(m.delay).SetEase(m.ease));
    }

    public void ShowFadeScaleIn(AnimanionImageRectUIModel m) => FadeScale(m, backwards: false);

    // Both tweens play backwards from their start, so nothing moves and no completion step runs.
    public void HideFadeScaleIn(AnimanionImageRectUIModel m) => FadeScale(m, backwards: true);

    private void FadeScale(AnimanionImageRectUIModel m, bool backwards)
    {
        if (m.image is not { } g) return;
        var r = Rect(m);
        Tweens.Kill(g);
        g.Color = new Color(1, 1, 1, 0);
        var fade = g.TweenAlpha(1f, m.duration).SetDelay(m.delay).SetEase(m.ease);
        // Multiplies the scale it finds, so an element at 1 starts at 5 and shrinks to 1. It has
        // to be set before the tween starts from it.
        r.LocalScale *= 5f;
        // Finish returns the tween it was given, which lets the hide reverse it below.
        var grow = Finish(m, r.TweenScale(1f, m.duration).SetDelay(m.delay).SetEase(m.ease));
        if (!backwards) return;
        fade.PlayBackwards();
        grow.PlayBackwards();
    }

    public void ShowRollingLeftToCenter(AnimanionImageRectUIModel m) => RollingLeftToCenter(m, backwards: false);

    public void HideRollingLeftToCenter(AnimanionImageRectUIModel m) => RollingLeftToCenter(m, backwards: true);

    private void RollingLeftToCenter(AnimanionImageRectUIModel m, bool backwards)
    {
        var r = Rect(m);
        // Adds to the present turn instead of setting it: from 0 the angle becomes 1000, which is
        // 280 after two full turns.
        r.Rotate(new Vector3(0, 0, 1000));
        // Uses the screen width, unlike ShowLeftToCenter, so this type needs no root in the
        // request.
        r.AnchoredPosition = new Vector2(-Screen.Width, 0);
        var slide = r.TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease);
        var turn = Finish(m, r.TweenRotation(Vector3.Zero, m.duration, RotationMode.WholeDifference).SetDelay(m.delay).SetEase(m.ease));
        if (!backwards) return;
        slide.PlayBackwards();
        turn.PlayBackwards();
    }

    // A shake starts at once whatever delay the request carries.
    public void Shake(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).ShakeRotation(m.duration, ShakeStrength, vibrato: 3, randomness: -180f, fadeOut: false).SetEase(m.ease));

    public void ShowBottomToCenter(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        r.AnchoredPosition = new Vector2(0, OffScreenBelow);
        Finish(m, r.TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease, 1f, 0f));
    }

    public void HideBottomToCenter(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).TweenAnchoredPosition(new Vector2(0, OffScreenBelow), m.duration).SetDelay(m.delay).SetEase(m.ease, 1f, 0f));

    public void ShowRightToCenter(AnimanionImageRectUIModel m)
    {
        var r = Rect(m);
        // Mirror of ShowLeftToCenter: the start lies one root width to the right.
        r.AnchoredPosition = new Vector2(RootWidth(m), 0);
        Finish(m, r.TweenAnchoredPosition(Vector2.Zero, m.duration).SetDelay(m.delay).SetEase(m.ease, 1f, 0f));
    }

    public void HideRightToCenter(AnimanionImageRectUIModel m) =>
        Finish(m, Rect(m).TweenAnchoredPosition(new Vector2(RootWidth(m), 0), m.duration).SetDelay(m.delay).SetEase(m.ease, 1f, 0f));

    public void ShowFadeToCurrent(AnimanionImageRectUIModel m)
    {
        if (m.image is not { } g) return;
        // Read before the alpha is cleared, because this colour is the target: a red image at
        // alpha 0.6 drops to 0 and returns to red at 0.6.
        var c = g.Color;
        g.Color = c with { A = 0f };
        Tweens.Kill(g);
        Finish(m, g.TweenColor(c, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public void HideFadeToCurrent(AnimanionImageRectUIModel m)
    {
        if (m.image is not { } g) return;
        // Fades from the alpha the image has now, without the jump to opaque that HideFade makes.
        var c = g.Color;
        Tweens.Kill(g);
        Finish(m, g.TweenColor(c with { A = 0f }, m.duration).SetDelay(m.delay).SetEase(m.ease));
    }

    public static void PreProcessAnimator(AnimanionImageRectUIModel m)
    {
        // The callback runs first, and also when the request has no animator.
        m.PreProcessAnimator?.Invoke();
        if (m.animator is not { } a) return;
        if (m.animState is AnimatorState.PreEnable or AnimatorState.EnableAndRedisableAfter) a.Enabled = true;
        else if (m.animState is AnimatorState.PreDisable or AnimatorState.DisableAndReenableAfter) a.Enabled = false;
    }

    public static void PostProcessAnimator(AnimanionImageRectUIModel m)
    {
        // This runs when the tween completes, by which time the element may have been destroyed.
        // The callback is then skipped, while the animator is checked for itself below.
        if (EngineObject.IsAlive(m.rectTransform) && EngineObject.IsAlive(m.rectTransform!.SceneObject)) m.PostProcessAnimator?.Invoke();
        if (m.animator is not { } a || !EngineObject.IsAlive(a)) return;
        // Only the two states that ask for a switch back are handled; after PreEnable or
        // PreDisable the animator stays as the preparation left it.
        if (m.animState == AnimatorState.EnableAndRedisableAfter) a.Enabled = false;
        else if (m.animState == AnimatorState.DisableAndReenableAfter) a.Enabled = true;
    }

    // Every movement starts by ending whatever still moves the element, without its completion.
    private static RectTransform Rect(AnimanionImageRectUIModel m)
    {
        var r = m.rectTransform!;
        // Call this once per request and before building its tweens; a second call would end the
        // ones just created.
        Tweens.Kill(r);
        return r;
    }

    /// <summary>
    /// Without a root the width counts as 0, so the sideways slides begin and end at the anchor
    /// itself.
    /// </summary>
    private static float RootWidth(AnimanionImageRectUIModel m) => m.rootRectTransform?.Rect.Width ?? 0f;

    // The completion step refers to this request's model only, so a reused command never mixes requests.
    private static Tween Finish(AnimanionImageRectUIModel m, Tween last) => last.OnComplete(() => PostProcessAnimator(m));
}

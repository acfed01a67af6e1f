/*
 * Plays a screen's entrance and exit in two independent ways. PanelShow and PanelHide fade the
 * canvas groups and send a separate animation request for each edge or popup anchor, leaving the
 * movement to the listeners of that event. ShowAll and HideAll instead slide allAnchor sideways by
 * its own width with a direct tween. Both run as routines that start the motion, wait
 * animationTime and then call the continuation.
 */
using System.Collections;
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// A screen's entrance and exit: each present anchor becomes one element animation request, the
/// canvas groups fade, the matching sound plays, and the continuation runs after
/// <see cref="animationTime"/> (timed by that wait, not by the tweens).
/// </summary>
public sealed class UIBaseAnimationsBehaviour : Behaviour
{
    public SceneObject? bottomAnchor;
    public SceneObject? topAnchor;
    public SceneObject? popupAnchor;
    public SceneObject? leftAnchor;
    public SceneObject? rightAnchor;
    public RectTransform? allAnchor;
    public List<CanvasGroup> canvasGroups = [];
    /// <summary>
    /// Shared by the fades, the requests, the slides and the wait before the continuation, so
    /// changing it keeps them in step.
    /// </summary>
    public float animationTime = 0.5f;
    public bool IsDestroyTime;
    public BaseAnimationsShowHideSetings LeftRigh;

    public void PanelShow(Action? onAnimationEnd = null)
    {
        foreach (var group in canvasGroups)
        {
            if (!EngineObject.IsAlive(group)) continue;
            // Made transparent first so the entrance fades from 0 whatever alpha was left; the
            // exit starts from the current alpha instead.
            group.Alpha = 0f;
            group.TweenAlpha(1f, animationTime);
        }
        StartRoutine(PanelAnimation(ActionType.Show, onAnimationEnd));
    }

    public void PanelHide(Action? onAnimationEnd = null)
    {
        foreach (var group in canvasGroups)
            if (EngineObject.IsAlive(group)) group.TweenAlpha(0f, animationTime);
        StartRoutine(PanelAnimation(ActionType.Hide, onAnimationEnd));
    }

    public IEnumerator PanelAnimation(ActionType action, Action? onAnimationEnd)
    {
        var hide = action == ActionType.Hide;
        if (bottomAnchor != null) Request(bottomAnchor, AnimationType.BottomToCenter, Ease.InOutQuint, action);
        if (topAnchor != null) Request(topAnchor, AnimationType.UpToCenter, Ease.InOutQuint, action);
        if (popupAnchor != null)
        {
            // A popup's sound takes the place of the slide sound, so a screen with both a popup
            // and edge anchors plays only one. Without any anchor there is no sound, but the wait
            // and the continuation still run.
            SFXManager.PlaySFX(hide ? "window_dissappear" : "window_appear");
            // Unlike the edge anchors, which use one animation type both ways, the popup changes
            // type and easing between entrance and exit.
            if (hide) Request(popupAnchor, AnimationType.TopToBottom, Ease.InBack, action);
            else Request(popupAnchor, AnimationType.BottomToCenter, Ease.OutBack, action);
        }
        else if (topAnchor != null || bottomAnchor != null || leftAnchor != null || rightAnchor != null)
        {
            SFXManager.PlaySFX("interface_slide_out");
        }
        if (leftAnchor != null) Request(leftAnchor, AnimationType.LeftToCenter, Ease.InOutQuint, action);
        if (rightAnchor != null) Request(rightAnchor, AnimationType.RightToCenter, Ease.InOutQuint, action);
        yield return new WaitForSeconds(animationTime);
        onAnimationEnd?.Invoke();
    }

    public void ShowAll(BaseAnimationsShowHideSetings leftRight, Action? onAnimationEnd = null)
    {
        SFXManager.PlaySFX("window_slide_out");
        StartRoutine(AnimationAll(leftRight, onAnimationEnd, show: true));
    }

    public void HideAll(BaseAnimationsShowHideSetings leftRight, Action? onAnimationEnd = null) =>
        StartRoutine(AnimationAll(leftRight, onAnimationEnd, show: false));

    // Left: enters from the left and leaves to the right; Right the other way; None enters and leaves on the right.
    public IEnumerator AnimationAll(BaseAnimationsShowHideSetings leftRight, Action? onAnimationEnd, bool show)
    {
        // Needs allAnchor: without it the routine ends here, before the wait and the continuation.
        if (allAnchor == null) yield break;
        var w = allAnchor.Rect.Width;
        // With a width of 1080, Left enters from -1080 and leaves to 1080, Right enters from 1080
        // and leaves to -1080, and None uses 1080 for both.
        var fromLeft = (show && leftRight == BaseAnimationsShowHideSetings.Left) || (!show && leftRight == BaseAnimationsShowHideSetings.Right);
        var offset = new Vector2(fromLeft ? -w : w, 0);
        if (show)
        {
            allAnchor.AnchoredPosition = offset;
            allAnchor.TweenAnchoredPosition(Vector2.Zero, animationTime);
        }
        else
        {
            // Put back at rest first, so the exit covers the full width even if an entrance was
            // cut short.
            allAnchor.AnchoredPosition = Vector2.Zero;
            allAnchor.TweenAnchoredPosition(offset, animationTime);
        }
        yield return new WaitForSeconds(animationTime);
        onAnimationEnd?.Invoke();
    }

    private void Request(SceneObject anchor, AnimationType type, Ease ease, ActionType action) =>
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_UIAnimationImageRectUI),
            new AnimanionImageRectUIModel(anchor, type, animationTime, 0f, ease, action, AnimatorState.None));
}

/*
 * Shows one pointer graphic over whichever content last asked for it through the global set event,
 * until a remove event arrives or that content is destroyed. The current target is the only state:
 * the event handlers set or clear it, and every LateUpdate turns its world position into a local
 * position inside ParentRect. Following in LateUpdate lets the content finish its own movement for
 * the frame first.
 */
using System.Numerics;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// The screen-space pointer that invites a tap: shown over the content that asked for it, following that
/// content on screen, hidden again when any content is tapped or goes away.
/// </summary>
public sealed class TapHint : Behaviour
{
    public RectTransform? ParentRect;
    public RectTransform? CurrentRectTransform;
    public Transform? _targetTransform;

    private Action<IEvent>? onSet;
    private Action? onRemove;

    protected override void Start()
    {
        onSet = OnSetHintTarget;
        onRemove = OnRemoveHintTarget;
        MainContextView.AddListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_SetHintTarget), onSet);
        MainContextView.AddListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_RemoveHintTarget), onRemove);
        ShowGraphic(false);
    }

    protected override void OnDestroy()
    {
        if (onSet != null) MainContextView.RemoveListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_SetHintTarget), onSet);
        if (onRemove != null) MainContextView.RemoveListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_RemoveHintTarget), onRemove);
    }

    private void OnSetHintTarget(IEvent e)
    {
        var target = e.data switch
        {
            Transform t => t,
            SceneObject o => o.Transform,
            _ => null,
        };
        // Data of another type is ignored, so a hint already showing keeps its target.
        if (target == null) return;
        _targetTransform = target;
        ShowGraphic(true);
        // Placed at once, so the graphic does not wait for the next LateUpdate at its previous
        // position.
        Follow();
    }

    private void OnRemoveHintTarget()
    {
        _targetTransform = null;
        ShowGraphic(false);
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_targetTransform == null || CurrentRectTransform == null || ParentRect == null) return;
        // A destroyed target may have sent no remove event, so this check also hides the hint.
        if (_targetTransform.IsDestroyed)
        {
            OnRemoveHintTarget();
            return;
        }
        var cam = Camera.Main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(_targetTransform.Position);
        if (ParentRect.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local)) CurrentRectTransform.AnchoredPosition = local;
    }

    private void ShowGraphic(bool shown)
    {
        // Remove events can also arrive while the scene is being torn down, when the graphic may
        // already be destroyed.
        if (CurrentRectTransform != null && !CurrentRectTransform.IsDestroyed) CurrentRectTransform.SceneObject.SetActive(shown);
    }
}

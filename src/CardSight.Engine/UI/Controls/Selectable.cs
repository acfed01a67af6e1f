namespace CardSight.Engine;

/// <summary>
/// The base of the controls: interactable or not (a canvas group above can veto it), and a colour
/// tint of its target graphic for the normal, hovered, pressed, selected and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeStart;
    private bool tinted;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the state colours tint; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = new();

    protected bool IsPointerInside => pointerInside;

    protected bool IsPointerDown => pointerDown;

    protected bool HasSelection => hasSelection;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The control's own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Effective(Transform).Interactable;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        tinted = false;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        tinted = false;
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed) TargetGraphic.SetTint(Color.White);
    }

    // Interactability can change from above (a canvas group), so the tint is refreshed every frame.
    protected override void LateUpdate() => ApplyTint();

    /// <summary>Moves the tint towards the current state's colour, over <see cref="ColorBlock.FadeDuration"/> of real time.</summary>
    protected void ApplyTint()
    {
        if (TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        var target = Colors.For(CurrentState);
        var now = Time.UnscaledTime;
        if (!tinted)
        {
            // The first tint after enabling is the state itself, not a fade from white.
            tinted = true;
            fadeFrom = fadeTo = target;
            fadeStart = now;
        }
        else if (target != fadeTo)
        {
            fadeFrom = TargetGraphic.TintColor;
            fadeTo = target;
            fadeStart = now;
        }
        var d = Colors.FadeDuration;
        var t = d <= 0 ? 1f : Math.Clamp((now - fadeStart) / d, 0f, 1f);
        TargetGraphic.SetTint(t >= 1f ? fadeTo : Color.Lerp(fadeFrom, fadeTo, t));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyTint();
    }

    public virtual void OnSelect()
    {
        hasSelection = true;
        ApplyTint();
    }

    public virtual void OnDeselect()
    {
        hasSelection = false;
        ApplyTint();
    }
}

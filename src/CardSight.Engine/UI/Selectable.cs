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

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed) TargetGraphic.SetTint(Color.White);
    }

    // Interactability can change from above (a canvas group), so the tint is refreshed every frame.
    protected override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        if (TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        TargetGraphic.SetTint(Colors.For(CurrentState));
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

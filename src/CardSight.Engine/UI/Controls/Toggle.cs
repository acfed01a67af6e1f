namespace CardSight.Engine;

/// <summary>An on/off control; changing the value notifies the listeners once per change. In a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled) group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (value && group != null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        // Values a template sets while building its instance are the starting state, not a change.
        if (notify && Awoken) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    public void Click()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        // In a group that needs one toggle on, the one that is on stays on.
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !IsOn;
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public override void OnSelect()
    {
    }
}

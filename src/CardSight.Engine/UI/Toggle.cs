/*
 * Keeps an on/off state that clicks and code change through one method, which drops unchanged
 * values before notifying.
 */
namespace CardSight.Engine;

/// <summary>An on/off control; changing the value notifies the listeners once per change.</summary>
public class Toggle : Behaviour
{
    private bool isOn;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Stored before the event fires, so a listener that reads IsOn sees the new value.
        isOn = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        IsOn = !IsOn;
    }
}

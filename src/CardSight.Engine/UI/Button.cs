namespace CardSight.Engine;

/// <summary>A clickable control. A click reaches listeners only while the button is interactable and enabled.</summary>
public class Button : Behaviour
{
    public UIEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>A click as the event system delivers it.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}

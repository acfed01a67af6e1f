namespace CardSight.Engine;

/// <summary>A clickable control. A click reaches listeners only while the button is interactable and enabled.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>A click as the event system delivers it.</summary>
    public void Click()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    // Buttons take no keyboard focus: a tap on one must not end an input field's editing twice.
    public override void OnSelect()
    {
    }
}

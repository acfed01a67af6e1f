namespace CardSight.Engine;

/// <summary>Receives the mouse wheel while the pointer is over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

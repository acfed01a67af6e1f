namespace CardSight.Engine;

/// <summary>Receives every pointer movement of a drag that began on this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

namespace CardSight.Engine;

/// <summary>Receives the release that ends a drag that began on this object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

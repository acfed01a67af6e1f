namespace CardSight.Engine;

/// <summary>Receives the start of a drag: the pointer moved past the drag threshold after a press on this object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

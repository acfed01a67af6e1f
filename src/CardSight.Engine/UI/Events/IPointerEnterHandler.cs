namespace CardSight.Engine;

/// <summary>Receives the pointer's arrival over this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

namespace CardSight.Engine;

/// <summary>Receives the pointer's departure from this object and all its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

namespace CardSight.Engine;

/// <summary>Receives the release of a press that this object received, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

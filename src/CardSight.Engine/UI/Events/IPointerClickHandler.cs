namespace CardSight.Engine;

/// <summary>Receives a release over the same object that received the press, unless a drag took the press over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

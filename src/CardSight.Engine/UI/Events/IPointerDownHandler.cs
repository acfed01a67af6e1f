namespace CardSight.Engine;

/// <summary>Receives a press that begins over this object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

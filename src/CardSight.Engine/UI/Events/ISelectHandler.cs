namespace CardSight.Engine;

/// <summary>Told when the event system makes this object the selected one (a focused input field).</summary>
public interface ISelectHandler
{
    void OnSelect();
}

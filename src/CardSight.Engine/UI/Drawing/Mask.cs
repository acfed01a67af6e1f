namespace CardSight.Engine;

/// <summary>
/// Clips everything below it to its rectangle (drawing and ray casts alike); the graphic on its own
/// object draws unless <see cref="ShowMaskGraphic"/> is off. The clip is the rectangle's
/// screen-aligned bounds.
/// </summary>
public class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }
}

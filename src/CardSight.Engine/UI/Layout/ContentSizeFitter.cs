namespace CardSight.Engine;

/// <summary>Sizes its rectangle to its content: the layout group on the object, or its text or image.</summary>
public class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    internal void Apply(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMin(rt, axis) : LayoutUtility.GetPreferred(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

namespace CardSight.Engine;

/// <summary>
/// Places the active children of its rectangle (those without <see cref="LayoutElement.IgnoreLayout"/>).
/// Layout runs each frame before input and drawing, widths first, then heights, so a wrapped text's
/// height is known at its final width.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];
    private protected readonly List<RectTransform> RectChildren = new(8);

    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children sit when they need less room than there is.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    /// <summary>The group's minimum size along an axis (0 width, 1 height) from the last layout pass.</summary>
    public float TotalMin(int axis) => totalMin[axis];

    public float TotalPreferred(int axis) => totalPreferred[axis];

    public float TotalFlexible(int axis) => totalFlexible[axis];

    private protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    private protected void CollectChildren()
    {
        RectChildren.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy || LayoutUtility.Ignored(rt)) continue;
            RectChildren.Add(rt);
        }
    }

    /// <summary>0, 0.5 or 1 along an axis (x from the left, y from the top).</summary>
    private protected float Alignment(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    private protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = RectTransform.Size[axis];
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * Alignment(axis));
    }

    private protected static void SetChild(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? 0 : 2, pos, size);

    internal abstract void CalculateInput(int axis);

    internal abstract void SetLayout(int axis);
}

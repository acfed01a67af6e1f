/*
 * Measures children and places them in a line, with IsVertical from the subclass choosing the
 * stacking axis. CalculateInput adds sizes up along that axis, takes the largest across it and
 * stores the result through SetTotals. SetLayout reads those totals back when stacking, so
 * CalculateInput must run first for the same axis. Both take child sizes from Sizes, which keeps
 * measuring and placing consistent.
 */
namespace CardSight.Engine;

/// <summary>Children in one row or one column with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>The group sets the children's widths (from their minimum, preferred and flexible widths).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Spare width is shared out among the children (their cells, or their sizes when controlled).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    private protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// An uncontrolled child counts its current size as both minimum and preferred, so its cell
    /// never gets smaller than the child. Force-expand raises flexible to at least 1, which gives
    /// even a child with no flexible size a share of the spare space.
    /// </summary>
    private void Sizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMin(child, axis);
            preferred = MathF.Max(min, LayoutUtility.GetPreferred(child, axis));
            flexible = LayoutUtility.GetFlexible(child, axis);
        }
        else
        {
            min = preferred = child.Size[axis];
            flexible = 0;
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalculateInput(int axis)
    {
        CollectChildren();
        // True on the stacking axis: axis 1 for a column, axis 0 for a row.
        var main = (axis == 1) == IsVertical;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = padding, pref = padding, flex = 0;
        for (var i = 0; i < RectChildren.Count; i++)
        {
            Sizes(RectChildren[i], axis, out var cMin, out var cPref, out var cFlex);
            if (main)
            {
                var gap = i > 0 ? Spacing : 0;
                min += cMin + gap;
                pref += cPref + gap;
                flex += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin + padding);
                pref = MathF.Max(pref, cPref + padding);
                flex = MathF.Max(flex, cFlex);
            }
        }
        SetTotals(axis, min, pref, flex);
    }

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        var size = RectTransform.Size[axis];
        var main = (axis == 1) == IsVertical;
        var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var alignment = Alignment(axis);
        if (!main)
        {
            foreach (var child in RectChildren)
            {
                Sizes(child, axis, out var min, out var pref, out var flex);
                // Across the stacking axis, a child without flexible size stops at its preferred
                // size: with 100 inside, minimum 20 and preferred 60 it gets 60, while a flexible
                // one gets the full 100.
                var required = Math.Clamp(innerSize, min, flex > 0 ? size : pref);
                var start = StartOffset(axis, required);
                if (Controls(axis)) SetChild(child, axis, start, required);
                else SetChild(child, axis, start + ((required - child.Size[axis]) * alignment), child.Size[axis]);
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalMin = TotalMin(axis);
        var totalPref = TotalPreferred(axis);
        var totalFlex = TotalFlexible(axis);
        // Pixels handed out per unit of flexible size: 300 available, 200 preferred and a flexible
        // total of 2 give 50. It stays 0 when nothing is flexible, and the whole block is then
        // shifted by the alignment instead.
        var flexMultiplier = 0f;
        if (size > totalPref)
        {
            if (totalFlex <= 0) pos = StartOffset(axis, totalPref - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = (size - totalPref) / totalFlex;
        }
        // When space is short, each child moves the same fraction from minimum to preferred:
        // totals of 100 and 200 in a size of 150 give 0.5. Equal totals would divide by zero, so
        // they use 1.
        var minMaxLerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        foreach (var child in RectChildren)
        {
            Sizes(child, axis, out var min, out var pref, out var flex);
            var childSize = min + ((pref - min) * minMaxLerp) + (flex * flexMultiplier);
            // An uncontrolled child keeps its size and is only aligned inside its cell: 60 in a
            // cell of 100 at alignment 0.5 starts 20 in.
            if (Controls(axis)) SetChild(child, axis, pos, childSize);
            else SetChild(child, axis, pos + ((childSize - child.Size[axis]) * alignment), child.Size[axis]);
            pos += childSize + Spacing;
        }
    }
}

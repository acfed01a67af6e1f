/*
 * Answers how much room a rectangle asks for along an axis (0 width, 1 height). A non-negative
 * size on an enabled LayoutElement wins; otherwise the group's totals count, and for preferred
 * sizes the graphics too. Those totals date from the group's last CalculateInput, so children are
 * gathered before their parent reads them.
 */
namespace CardSight.Engine;

/// <summary>The minimum, preferred and flexible sizes layout reads from an element's components.</summary>
internal static class LayoutUtility
{
    public static bool Ignored(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }

    public static float GetMin(RectTransform rt, int axis)
    {
        var le = Element(rt);
        // A missing element and an unset size both give -1 and fall through; an explicit 0 is
        // kept.
        var v = axis == 0 ? le?.MinWidth ?? -1 : le?.MinHeight ?? -1;
        if (v >= 0) return v;
        var g = Group(rt);
        return g != null ? g.TotalMin(axis) : 0f;
    }

    public static float GetPreferred(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = axis == 0 ? le?.PreferredWidth ?? -1 : le?.PreferredHeight ?? -1;
        if (v >= 0) return v;
        // With a minimum of 50 and a text 30 wide the result is 50; an explicit preferred size has
        // already returned, unraised.
        var best = GetMin(rt, axis);
        var g = Group(rt);
        if (g != null) best = MathF.Max(best, g.TotalPreferred(axis));
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            // Wrapped text gets its height from its current width, so widths must be applied
            // before heights are read.
            var p = axis == 0 ? gr.PreferredWidth : gr is Text t ? t.PreferredHeightAt(rt.Size.X) : gr.PreferredHeight;
            best = MathF.Max(best, p);
        }
        return best;
    }

    public static float GetFlexible(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = axis == 0 ? le?.FlexibleWidth ?? -1 : le?.FlexibleHeight ?? -1;
        if (v >= 0) return v;
        var g = Group(rt);
        return g != null ? g.TotalFlexible(axis) : 0f;
    }

    private static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled ? le : null;
    }

    private static LayoutGroup? Group(RectTransform rt)
    {
        // A disabled group is not recalculated, so its old totals are ignored.
        var g = rt.SceneObject.GetComponent<LayoutGroup>();
        return g != null && g.Enabled ? g : null;
    }
}

namespace CardSight.Engine;

/// <summary>
/// Runs the layout groups and fitters of a subtree: for widths, then for heights, the sizes are
/// gathered from the leaves up and then applied from the root down. Every frame lays out all
/// canvases before events and drawing; scripts call <see cref="ForceRebuildLayoutImmediate"/> to
/// read the result at once.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RebuildTree(layoutRoot);
    }

    internal static void RebuildTree(RectTransform root)
    {
        if (root.IsDestroyed) return;
        for (var axis = 0; axis < 2; axis++)
        {
            Gather(root, axis);
            Apply(root, axis);
        }
    }

    private static void Gather(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), axis);
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.CalculateInput(axis);
        // A fitted child's size is known from its own content, so the group above reads it already fitted.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Apply(axis);
    }

    private static void Apply(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case ContentSizeFitter f when f.IsActiveAndEnabled:
                    f.Apply(axis);
                    break;
                case AspectRatioFitter a when a.IsActiveAndEnabled:
                    a.Apply();
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout(axis);
        for (var i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i), axis);
    }
}

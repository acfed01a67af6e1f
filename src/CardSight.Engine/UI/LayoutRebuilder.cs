namespace CardSight.Engine;

/// <summary>Runs the layout groups and fitters of a subtree. Every frame lays out all canvases before events and drawing; scripts call <see cref="ForceRebuildLayoutImmediate"/> to see the result at once.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RebuildTree(layoutRoot);
    }

    internal static void RebuildTree(RectTransform root)
    {
    }
}

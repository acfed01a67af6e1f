using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Keeps a full-screen panel inside the screen's safe area (free of notches and system bars),
/// on the edges chosen. The safe area is in pixels from the top-left corner, as the screen is, so
/// its y is the top inset.
/// </summary>
public sealed class SafeAreaBehaviour : Behaviour
{
    public bool isUseTopSafeArea = true;
    public bool isUseBottomSafeArea = true;
    public bool isUseLeftSafeArea;
    public bool isUseRightSafeArea;

    public RectTransform? Panel;

    public Rect LastSafeArea;

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var safe = Screen.SafeArea;
        if (safe != LastSafeArea) ApplyNewSafeArea(safe);
    }

    public void ApplyNewSafeArea(Rect r)
    {
        LastSafeArea = r;
        if (Panel == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        // The panel's size without the insets already applied, so a second change does not shrink them.
        var full = Panel.Size - (Panel.OffsetMax - Panel.OffsetMin);
        var sx = full.X / Screen.Width;
        var sy = full.Y / Screen.Height;
        var left = isUseLeftSafeArea ? r.X * sx : 0;
        var right = isUseRightSafeArea ? -(Screen.Width - (r.X + r.Width)) * sx : 0;
        var bottom = isUseBottomSafeArea ? (Screen.Height - (r.Y + r.Height)) * sy : 0;
        var top = isUseTopSafeArea ? -r.Y * sy : 0;
        Panel.OffsetMin = new Vector2(left, bottom);
        Panel.OffsetMax = new Vector2(right, top);
    }

    /// <summary>The same insets through the anchors instead of the offsets; kept for templates, nothing calls it.</summary>
    public void ApplySafeArea(Rect r)
    {
        if (Panel == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        float w = Screen.Width, h = Screen.Height;
        // Anchors count y from the bottom: the top inset is the safe area's y.
        Panel.AnchorMin = new Vector2(isUseLeftSafeArea ? r.X / w : 0, isUseBottomSafeArea ? (h - (r.Y + r.Height)) / h : 0);
        Panel.AnchorMax = new Vector2(isUseRightSafeArea ? (r.X + r.Width) / w : 1, isUseTopSafeArea ? (h - r.Y) / h : 1);
    }
}

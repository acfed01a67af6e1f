using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Sets an element's left inset in proportion to the canvas height (350 units at 1920).</summary>
public sealed class UIWidthScaler : Behaviour
{
    public RectTransform? canvasRect;
    public RectTransform? rect;
    public float baseWidth = 350;
    public float baseCanvasHeight = 1920;

    protected override void Start()
    {
        rect ??= GetComponent<RectTransform>();
        if (canvasRect == null || rect == null || baseCanvasHeight == 0) return;
        rect.OffsetMin = new Vector2(baseWidth * canvasRect.Size.Y / baseCanvasHeight, 0);
    }
}

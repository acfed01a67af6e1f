/*
 * Arranges children in equal cells, wrapping to a new row when the columns are full.
 * CalculateInput reports the width range for axis 0, then for axis 1 the height that follows from
 * the rectangle's actual width. SetLayout places both axes in its axis 1 pass, so the width must
 * be final before either axis 1 call.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>Children in cells of one size, row by row from the top-left corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// At least one column. A fixed row count divides the children rounding up: 7 in 3 rows need 3
    /// columns. Flexible adds one spacing because the last cell has none after it: width 320, cells
    /// 100, spacing 10 and no padding give 330 / 110 = 3, and the 0.001 keeps float rounding from
    /// losing a column.
    /// </summary>
    private int Columns(float width)
    {
        var n = RectChildren.Count;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    internal override void CalculateInput(int axis)
    {
        CollectChildren();
        var n = RectChildren.Count;
        if (axis == 0)
        {
            // Flexible prefers a nearly square grid (5 children give 3 columns) but accepts one
            // column as its minimum.
            var cols = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(0);
            var minCols = Constraint == GridConstraint.Flexible ? 1 : cols;
            SetTotals(0, Padding.Horizontal + Span(minCols, CellSize.X, Spacing.X), Padding.Horizontal + Span(cols, CellSize.X, Spacing.X), 0);
            return;
        }
        var columns = Columns(RectTransform.Size.X);
        var rows = Constraint == GridConstraint.FixedRowCount ? Math.Max(1, ConstraintCount) : (n + columns - 1) / columns;
        var h = Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y);
        SetTotals(1, h, h, 0);
    }

    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0 : (count * cell) + ((count - 1) * spacing);

    internal override void SetLayout(int axis)
    {
        // Both axes at once, once the width is known.
        if (axis == 0) return;
        CollectChildren();
        var n = RectChildren.Count;
        if (n == 0) return;
        // Capped at the child count so that alignment is worked out from filled columns only.
        var cols = Math.Min(Columns(RectTransform.Size.X), n);
        var rows = (n + cols - 1) / cols;
        var x0 = StartOffset(0, Span(cols, CellSize.X, Spacing.X));
        var y0 = StartOffset(1, Span(rows, CellSize.Y, Spacing.Y));
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            SetChild(RectChildren[i], 0, x0 + ((CellSize.X + Spacing.X) * col), CellSize.X);
            SetChild(RectChildren[i], 1, y0 + ((CellSize.Y + Spacing.Y) * row), CellSize.Y);
        }
    }
}

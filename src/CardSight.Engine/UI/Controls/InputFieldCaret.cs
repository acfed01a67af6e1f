/*
 * Paints the selection bands of the input field in Field or, when nothing is selected, its caret
 * bar. OnPopulate works out rectangles in the label's local space, and Emit maps each through the
 * label's matrix into a quad command.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>Draws the caret and the selection of a focused input field over its label.</summary>
internal sealed class InputFieldCaret : Graphic
{
    public InputField? Field { get; set; }

    internal override void OnPopulate(UIDrawContext ctx, Color color, Vector2 offset)
    {
        var field = Field;
        if (field == null || field.IsDestroyed || !field.IsFocused || field.TextComponent == null) return;
        var label = field.TextComponent;
        var m = label.RectTransform.LocalToWorldMatrix;
        var lh = label.LineHeight;
        // Only the alpha of the passed colour is used, so fades still apply while the hue comes
        // from the field.
        var alpha = color.A;
        if (field.HasSelectedText)
        {
            // The anchor may lie after the focus; unordered, the line loop could run zero times.
            var a = Math.Min(field.SelectionAnchorPosition, field.SelectionFocusPosition);
            var b = Math.Max(field.SelectionAnchorPosition, field.SelectionFocusPosition);
            var (la, pa) = field.Locate(a);
            var (lb, pb) = field.Locate(b);
            for (var line = la; line <= lb; line++)
            {
                var origin = label.LineOrigin(line);
                var x0 = line == la ? pa.X : origin.X;
                var x1 = line == lb ? pb.X : origin.X + label.Lines[line].Width;
                // Skips a line with nothing to paint, such as a zero-width one between the ends.
                if (x1 <= x0) continue;
                var sel = field.SelectionColor;
                Emit(ctx, m, Rect.MinMax(x0, origin.Y - lh, x1, origin.Y), sel with { A = sel.A * alpha });
            }
            return;
        }
        if (!field.CaretVisible) return;
        var (_, p) = field.Locate(field.CaretPosition);
        var w = field.CaretWidth;
        var cc = field.CaretColor;
        // Centred on the caret position: width 2 at X 10 covers 9 to 11.
        Emit(ctx, m, new Rect(p.X - (w / 2), p.Y - lh, w, lh), cc with { A = cc.A * alpha });
    }

    private void Emit(UIDrawContext ctx, in Matrix4x4 m, Rect local, Color c)
    {
        ctx.MapRect(m, local, out var r, out var rot);
        ctx.List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Rect = r, Rotation = rot, Color = c, Uv = new Vector4(0, 0, 1, 1), Source = this });
    }
}

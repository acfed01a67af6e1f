using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A text label: plain text with '\n' line breaks, wrapped between words to the rectangle's width,
/// aligned in its rectangle. Sizes are canvas units; the text is measured with
/// <see cref="Measurer"/>, which the backend sets to its real font.
/// </summary>
public class Text : Graphic
{
    private readonly List<(string Line, float Width)> lines = [];
    private readonly List<int> lineStarts = [];
    private string value = string.Empty;
    private (string Value, int Size, float Width, HorizontalWrapMode Wrap, ITextMeasurer Measurer) cacheKey;

    public Text()
        : base(Color.Black)
    {
    }

    /// <summary>The measurer of every text label; a headless one until a backend sets its own.</summary>
    public static ITextMeasurer Measurer
    {
        get => HostState.Now.TextMeasurer;
        set => HostState.Now.TextMeasurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Value
    {
        get => value;
        set => this.value = value ?? string.Empty;
    }

    public int FontSize { get; set; } = 36;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public float LineHeight => Measurer.LineHeight(FontSize);

    /// <summary>The lines as laid out at the current width (after wrapping).</summary>
    public IReadOnlyList<(string Line, float Width)> Lines
    {
        get
        {
            Layout(RectTransform.Rect.Width);
            return lines;
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public override float PreferredWidth
    {
        get
        {
            var max = 0f;
            var s = value.AsSpan();
            while (true)
            {
                var nl = s.IndexOf('\n');
                var line = nl < 0 ? s : s[..nl];
                max = MathF.Max(max, Measurer.MeasureWidth(line, FontSize));
                if (nl < 0) break;
                s = s[(nl + 1)..];
            }
            return max;
        }
    }

    /// <summary>Height of all lines at the current width.</summary>
    public override float PreferredHeight => BlockHeight(Lines.Count);

    /// <summary>Height needed at a given width (content size fitters and layout groups).</summary>
    public float PreferredHeightAt(float width)
    {
        Layout(width);
        return BlockHeight(lines.Count);
    }

    private float BlockHeight(int count) => count == 0 ? 0 : LineHeight + ((count - 1) * LineHeight * LineSpacing);

    private void Layout(float width)
    {
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var key = (value, FontSize, wrap ? width : 0f, HorizontalOverflow, Measurer);
        if (key == cacheKey && (lines.Count > 0 || value.Length == 0)) return;
        cacheKey = key;
        lines.Clear();
        lineStarts.Clear();
        if (value.Length == 0) return;
        var start = 0;
        while (true)
        {
            var nl = value.IndexOf('\n', start);
            var end = nl < 0 ? value.Length : nl;
            var len = end - start;
            if (len > 0 && value[end - 1] == '\r') len--;
            if (wrap) WrapParagraph(start, len, width);
            else AddLine(start, len);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void AddLine(int start, int length)
    {
        var span = value.AsSpan(start, length);
        lines.Add((span.ToString(), Measurer.MeasureWidth(span, FontSize)));
        lineStarts.Add(start);
    }

    private void WrapParagraph(int start, int length, float width)
    {
        if (length == 0)
        {
            AddLine(start, 0);
            return;
        }
        var size = FontSize;
        var end = start + length;
        while (start < end)
        {
            var p = value.AsSpan(start, end - start);
            if (Measurer.MeasureWidth(p, size) <= width)
            {
                AddLine(start, p.Length);
                return;
            }
            // The longest prefix that ends before a space and fits; else as many characters as fit.
            var cut = -1;
            for (var i = 1; i < p.Length; i++)
            {
                if (p[i] != ' ' || p[i - 1] == ' ') continue;
                if (Measurer.MeasureWidth(p[..i], size) <= width) cut = i;
                else break;
            }
            int next;
            if (cut > 0)
            {
                next = cut;
                while (next < p.Length && p[next] == ' ') next++;
            }
            else
            {
                cut = 1;
                while (cut < p.Length && Measurer.MeasureWidth(p[..(cut + 1)], size) <= width) cut++;
                next = cut;
            }
            AddLine(start, cut);
            start += next;
        }
    }

    /// <summary>Index into <see cref="Value"/> of the first character of each laid-out line.</summary>
    internal IReadOnlyList<int> LineStarts
    {
        get
        {
            Layout(RectTransform.Rect.Width);
            return lineStarts;
        }
    }

    /// <summary>The local top-left corner of line <paramref name="index"/>'s box (Y up), as drawn.</summary>
    internal Vector2 LineOrigin(int index)
    {
        var r = RectTransform.Rect;
        Layout(r.Width);
        var w = index < lines.Count ? lines[index].Width : 0f;
        return new Vector2(LineLeft(r, w), BlockTop(r, Math.Max(1, lines.Count)) - (index * LineHeight * LineSpacing));
    }

    // Local Y is up: the first line's top is the block's top, placed by the alignment's row.
    private float BlockTop(Rect r, int lineCount)
    {
        var block = BlockHeight(lineCount);
        return ((int)Alignment / 3) switch
        {
            0 => r.YMax,
            1 => r.YMax - ((r.Height - block) / 2),
            _ => r.YMin + block,
        };
    }

    // A line's left edge, placed by the alignment's column.
    private float LineLeft(Rect r, float lineWidth) => ((int)Alignment % 3) switch
    {
        0 => r.XMin,
        1 => r.XMin + ((r.Width - lineWidth) / 2),
        _ => r.XMax - lineWidth,
    };

    internal override void OnPopulate(UIDrawContext ctx, Color color, Vector2 offset)
    {
        var r = RectTransform.Rect;
        Layout(r.Width);
        if (lines.Count == 0) return;
        var m = RectTransform.LocalToWorldMatrix;
        var lh = LineHeight;
        var advance = lh * LineSpacing;
        var top = BlockTop(r, lines.Count);
        var scale = ctx.VerticalScale(m);
        for (var i = 0; i < lines.Count; i++)
        {
            var lineTop = top - (i * advance);
            if (VerticalOverflow == VerticalWrapMode.Truncate && (lineTop > r.YMax + 0.01f || lineTop - lh < r.YMin - 0.01f)) continue;
            var (s, w) = lines[i];
            if (s.Length == 0) continue;
            var local = new Rect(LineLeft(r, w) + offset.X, lineTop - lh + offset.Y, w, lh);
            ctx.MapRect(m, local, out var sr, out var rot);
            ctx.List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Text, Rect = sr, Rotation = rot, Color = color, Text = s, FontSize = FontSize * scale, Source = this });
        }
    }
}

using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// Measures text with the advances of the window's font, copied out when the font is loaded, so it
/// answers from plain memory at any time and agrees with what <see cref="DesktopBackend"/> draws.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Line box height as a share of the font size; text is drawn centred in it.</summary>
    public const float LineHeightRatio = 1.2f;

    private readonly Dictionary<int, float> advances = [];
    private readonly float baseSize;
    private readonly float fallbackAdvance;

    internal unsafe RaylibTextMeasurer(Rl.Font font)
    {
        baseSize = Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        fallbackAdvance = advances.TryGetValue('?', out var q) ? q : baseSize * 0.5f;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var sum = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            sum += advances.TryGetValue(cp, out var a) ? a : fallbackAdvance;
        }
        return sum * fontSize / baseSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;
}

namespace CardSight.Engine;

/// <summary>
/// Measures text in the font the backend draws with, so that wrapping, alignment and layout sizes
/// in the engine match what appears on the screen. Sizes are in the unit the caller passes (the
/// engine measures in canvas units; fonts scale linearly). Must be callable from the main thread
/// at any time, before and after the window exists.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of the text on one line at this font size (no line breaks inside).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The distance between the tops of two lines at this font size (line spacing 1).</summary>
    float LineHeight(float fontSize);
}

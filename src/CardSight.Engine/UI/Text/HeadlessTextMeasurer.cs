namespace CardSight.Engine;

/// <summary>
/// A measurer without a font: every character advances a fixed share of the font size. Layout in
/// tests and headless runs is then exact and repeatable; a backend replaces it with its real font.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float DefaultAdvanceRatio = 0.5f;
    public const float DefaultLineHeightRatio = 1.2f;

    public float AdvanceRatio { get; init; } = DefaultAdvanceRatio;

    public float LineHeightRatio { get; init; } = DefaultLineHeightRatio;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * AdvanceRatio;

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;
}

namespace CardSight.Tracking.Vision;

/// <summary>
/// How well a picture will work as a card, 0 (useless) to 100, with the measurements behind the score so that
/// a designer knows what to change.
/// </summary>
public sealed record TargetRating(
    int Score,
    int FeatureCount,
    double Spread,
    double Repetition,
    double Contrast,
    IReadOnlyList<string> Reasons)
{
    /// <summary>Below this a card is likely to be found late or lost often.</summary>
    public const int Acceptable = 60;

    public bool IsAcceptable => Score >= Acceptable;
}

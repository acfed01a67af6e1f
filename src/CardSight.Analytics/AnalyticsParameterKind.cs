namespace CardSight.Analytics;

public enum AnalyticsParameterKind
{
    /// <summary>A 32- or 64-bit integer; both travel as one integer type.</summary>
    Integral,
    FloatingPoint,
    Text,
}

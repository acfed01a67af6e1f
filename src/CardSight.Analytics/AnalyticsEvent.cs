namespace CardSight.Analytics;

/// <summary>
/// One recorded event as the outbox holds it. <see cref="Id"/> is made when the event is logged and
/// travels with every upload attempt, so a server that saw a batch whose answer was lost can drop the repeat.
/// </summary>
public sealed record AnalyticsEvent(Guid Id, string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTimeOffset Time)
{
    /// <summary>
    /// The line support reads: name, parameters as a JSON object, UTC time, separated by tabs
    /// (for example "screen_view\t{"screen_name":"MainMenu","screen_class":"MainMenu"}\t2026-01-02T03:04:05.678Z").
    /// </summary>
    public string ToSupportLine() =>
        Name + "\t" + EventJson.WriteParametersObject(Parameters) + "\t" + EventJson.FormatTime(Time);
}

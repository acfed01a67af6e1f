namespace CardSight.App;

/// <summary>
/// Turns a configured event name into a dispatch key: the exact name of an <see cref="EventGlobal"/>
/// member becomes that member, anything else stays a string key (which never meets an enum key).
/// </summary>
public static class EventKey
{
    private static readonly Dictionary<string, object> Members = Enum.GetValues<EventGlobal>()
        .ToDictionary(e => e.ToString(), e => (object)e, StringComparer.Ordinal);

    public static object FromName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Members.TryGetValue(name, out var key) ? key : name;
    }

    /// <summary>One boxed object per member, so hot dispatch paths do not box on every call.</summary>
    public static object Boxed(EventGlobal e) => BoxedValues[(int)e];

    private static readonly object[] BoxedValues = Enum.GetValues<EventGlobal>().Select(e => (object)e).ToArray();
}

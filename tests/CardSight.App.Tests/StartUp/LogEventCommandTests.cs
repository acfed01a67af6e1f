/*
 * Tests which IEventTracking call the command behind E_FirebaseLogEvent makes for each kind of
 * payload. A recorder takes the place of the tracking service in the injection binder and turns
 * each call into a line of text. The test dispatches one payload and compares those lines with the
 * expected one, or with none where the payload is not usable.
 */
using CardSight.Analytics;

namespace CardSight.App.Tests;

public sealed class LogEventCommandTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    private readonly RecordingTracking calls = new();

    /// <summary>
    /// Bound before the first dispatch, so the command is given this recorder and nothing reaches
    /// the real service.
    /// </summary>
    public LogEventCommandTests() => app.Context.injectionBinder.Bind<IEventTracking>().ToValue(calls);

    public void Dispose() => app.Dispose();

    private static readonly AnalyticsParameter[] Two = [new("a", 1), new("b", "x")];

    /// <summary>
    /// Each row holds a description, the payload and the expected call; null as the call means that
    /// nothing may be tracked.
    /// </summary>
    public static TheoryData<string, object?, string?> Payloads()
    {
        // The initialiser runs after the constructor, so the array flag and the int flag are both
        // set. The expected LogEvents call shows that the array is looked at first.
        var arrayThenInt = new LogEventCommand.EventInfo("both", Two) { isInt = true, parameterName = "n", intValue = 7 };
        // The constructor for an int sets isInt and the initialiser takes it away again. With no
        // flag left, the event goes out by name alone and the parameter is dropped.
        var bare = new LogEventCommand.EventInfo("flags", "p", 1) { isInt = false };
        return new()
        {
            { "a plain name", "RateUsActivation", "LogEvent(RateUsActivation)" },
            { "a name only", new LogEventCommand.EventInfo("UnlockContent_robot"), "LogEvent(UnlockContent_robot)" },
            { "an array", new LogEventCommand.EventInfo("many", Two), "LogEvents(many, a=1, b=x)" },
            { "an int", new LogEventCommand.EventInfo("n", "p", 5), "LogParameterInt(n, p, 5)" },
            { "a double", new LogEventCommand.EventInfo("n", "p", 0.5), "LogParameterDouble(n, p, 0.5)" },
            { "a long", new LogEventCommand.EventInfo("n", "p", 5L), "LogParameterLong(n, p, 5)" },
            { "a string", new LogEventCommand.EventInfo("n", "p", "v"), "LogParameterString(n, p, v)" },
            { "an array later given an int", arrayThenInt, "LogEvents(both, a=1, b=x)" },
            { "no flag left", bare, "LogEvent(flags)" },
            { "an integer payload", 42, null },
            { "no payload", null, null },
        };
    }

    [Theory]
    [MemberData(nameof(Payloads))]
    public void The_payload_picks_one_tracking_call_by_its_first_set_flag(string what, object? payload, string? call)
    {
        app.Dispatch(EventGlobal.E_FirebaseLogEvent, payload);
        // The whole sequence is compared, so a second call fails the row too. The message starts
        // with the row's description and lists the calls made.
        Assert.True((call == null ? [] : new[] { call }).SequenceEqual(calls.Calls), $"{what}: {string.Join("; ", calls.Calls)}");
    }

    private sealed class RecordingTracking : IEventTracking
    {
        public List<string> Calls { get; } = [];

        public void LogEvent(string name) => Calls.Add($"LogEvent({name})");

        public void LogEvents(string name, AnalyticsParameter[] parameters) => Calls.Add($"LogEvents({name}, {string.Join(", ", parameters)})");

        public void LogParameterInt(string name, string parameterName, int value) => Calls.Add(FormattableString.Invariant($"LogParameterInt({name}, {parameterName}, {value})"));

        /// <summary>
        /// Formatted with the invariant culture, so 0.5 keeps its point on a machine that writes a
        /// decimal comma.
        /// </summary>
        public void LogParameterDouble(string name, string parameterName, double value) => Calls.Add(FormattableString.Invariant($"LogParameterDouble({name}, {parameterName}, {value})"));

        public void LogParameterLong(string name, string parameterName, long value) => Calls.Add(FormattableString.Invariant($"LogParameterLong({name}, {parameterName}, {value})"));

        public void LogParameterString(string name, string parameterName, string value) => Calls.Add($"LogParameterString({name}, {parameterName}, {value})");

        /// <summary>
        /// No row expects this call; it is recorded so that an unexpected one shows up as a
        /// difference.
        /// </summary>
        public void LogEventCurrentScreen(string screenName, string screenClass) => Calls.Add($"LogEventCurrentScreen({screenName}, {screenClass})");
    }
}

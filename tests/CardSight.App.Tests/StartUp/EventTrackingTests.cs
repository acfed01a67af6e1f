/*
 * Tests when the tracking service sends, holds or drops an event, and how it changes names on the
 * way. The deciding state is the pair of static flags isFirebaseInit and isFirebaseFail on
 * MainContextRoot, which the tests set by hand after the constructor has made sure that the SDK
 * answers. A held event waits in a routine that looks at the flags frame by frame, so tests step
 * the application and then read the outbox or the count of running routines.
 */
using CardSight.Analytics;

namespace CardSight.App.Tests;

public sealed class EventTrackingTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    private readonly IEventTracking tracking;

    public EventTrackingTests()
    {
        // The SDK is open, but the service only trusts the flags the start-up sets.
        Assert.Equal(AnalyticsStatus.Available, AnalyticsRuntime.Client.CheckAndFixDependenciesAsync().Result);
        tracking = app.Tracking();
    }

    public void Dispose() => app.Dispose();

    [Theory]
    [InlineData(9, true)]
    [InlineData(11, false)]
    public void An_event_waits_up_to_ten_seconds_of_frame_time_and_is_sent_in_the_frame_the_ready_flag_is_seen(int secondsBeforeReady, bool sent)
    {
        tracking.LogEvent("held");
        // At 30 frames a second, 9 seconds are 270 frames and 11 are 330, either side of the 300
        // that make up ten seconds.
        app.Step(secondsBeforeReady * 30);
        Assert.Empty(StartUpHelpers.Outbox());

        MainContextRoot.isFirebaseInit = true;
        app.Step();

        // After 11 seconds the wait has already ended, so the ready flag comes too late for the
        // event.
        Assert.Equal(sent ? ["held"] : [], StartUpHelpers.OutboxNames());
    }

    [Fact]
    public void An_event_is_sent_before_the_call_returns_when_the_sdk_is_ready()
    {
        MainContextRoot.isFirebaseInit = true;
        var routines = app.Host.Routines.RunningCount;

        tracking.LogEvent("at once");

        Assert.Equal(["at_once"], StartUpHelpers.OutboxNames());
        // An unchanged count shows that no waiting routine was started: the event went out within
        // the call.
        Assert.Equal(routines, app.Host.Routines.RunningCount);
    }

    [Fact]
    public void After_a_failure_new_events_are_dropped_at_once_and_waiting_ones_in_the_next_frame()
    {
        tracking.LogEvent("waiting");
        app.Step(3);
        MainContextRoot.isFirebaseFail = true;
        // This count includes the routine of "waiting". "late" must not add one, and the next
        // frame must end the one that waits, hence the minus one below.
        var routines = app.Host.Routines.RunningCount;

        tracking.LogEvent("late");
        Assert.Equal(routines, app.Host.Routines.RunningCount);
        app.Step();
        Assert.Equal(routines - 1, app.Host.Routines.RunningCount);

        // Even a ready flag seen later brings neither back.
        MainContextRoot.isFirebaseInit = true;
        app.Step();
        Assert.Empty(StartUpHelpers.Outbox());
    }

    [Fact]
    public void Spaces_in_event_names_and_screen_values_become_underscores_but_parameter_names_and_values_stay()
    {
        MainContextRoot.isFirebaseInit = true;

        tracking.LogParameterString("scan marker", "card name", "box boy");
        // One parameter for each number type; 1L << 40 does not fit in an int, so a value cut to
        // 32 bits would be noticed.
        tracking.LogEvents("card scanned", [new AnalyticsParameter("hit count", 3), new AnalyticsParameter("play time", 2.5), new AnalyticsParameter("total ms", 1L << 40)]);
        tracking.LogEventCurrentScreen("Main Menu", "Menu Screen");

        var events = StartUpHelpers.Outbox();
        Assert.Equal(["scan_marker", "card_scanned", AnalyticsClient.ScreenViewEvent], events.Select(e => e.Name));
        Assert.Equal([new AnalyticsParameter("card name", "box boy")], events[0].Parameters);
        Assert.Equal([new AnalyticsParameter("hit count", 3), new AnalyticsParameter("play time", 2.5), new AnalyticsParameter("total ms", 1L << 40)], events[1].Parameters);
        Assert.Equal(
            [new AnalyticsParameter(AnalyticsClient.ScreenNameParameter, "Main_Menu"), new AnalyticsParameter(AnalyticsClient.ScreenClassParameter, "Menu_Screen")],
            events[2].Parameters);
    }

    [Fact]
    public void An_event_the_sdk_refuses_is_reported_by_name_and_the_next_one_still_goes_out()
    {
        MainContextRoot.isFirebaseInit = true;

        // The SDK refuses an empty name. The service turns that into an error line instead of an
        // exception, so the next call still runs.
        tracking.LogEvent(string.Empty);
        tracking.LogEvent("next");

        Assert.Single(app.Errors, e => e.StartsWith("Analytics event \"\" was not recorded", StringComparison.Ordinal));
        Assert.Equal(["next"], StartUpHelpers.OutboxNames());
    }
}

/*
 * Tests the root component around its first frame, together with the event keys and screen helpers
 * it offers. Each test that needs an app builds its own harness, because the starting state
 * differs: startApp false leaves the scene to the test, debug true holds back the start-up
 * commands, and the default runs them. With startApp false, FirstScene.Create makes the root, but
 * the context exists only after the first stepped frame.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class RootComponentTests
{
    [Fact]
    public void Static_dispatch_before_the_context_exists_warns_and_works_after_the_first_frame()
    {
        using var app = new AppHarness(startApp: false);
        var root = FirstScene.Create();
        // No context exists yet, so the event is dropped with a warning instead of throwing, and
        // the listener query below answers false.
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_AppBackButton));
        Assert.Contains("strangeDispatcher Not Ready", app.Capture.Of(LogLevel.Warning));
        Assert.False(MainContextView.HasListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_AppBackButton), () => { }));
        Assert.Equal(app.DataDir, MainContextView.APPLICATION_PERSISTENTDATAPATH);
        app.Step();
        var seen = 0;
        // Kept in a variable because the later query must be given the same delegate that was
        // added; a new lambda would not match.
        Action listener = () => seen++;
        MainContextView.AddListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_AppBackButton), listener);
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_AppBackButton));
        Assert.Equal(1, seen);
        Assert.True(MainContextView.HasListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_AppBackButton), listener));
        Assert.NotNull(MainContextView.GetStrangeInjectionBinder());
        Assert.Same(root.GetComponent<MainContextView>(), MainContextView.instance);
    }

    [Fact]
    public void The_back_key_in_the_first_frame_has_no_effect()
    {
        using var app = new AppHarness(startApp: false);
        FirstScene.Create();
        ((VirtualInput)app.Host.InputSource).KeyDown(Key.Escape);
        app.Step();
        Assert.DoesNotContain("Escape Key EVENT", app.Capture.Messages);
    }

    [Fact]
    public void Each_later_frame_keeps_the_screen_awake()
    {
        using var app = new AppHarness(debug: true);
        // Set by hand after start-up, so the value read below can only come from the stepped
        // frame.
        Screen.SleepTimeout = SleepTimeout.SystemSetting;
        app.Step();
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void With_the_debug_switch_on_no_start_up_command_runs()
    {
        using var app = new AppHarness(debug: true);
        app.Step(3);
        // The audio listener is the trace start-up leaves: the next test finds it after the same
        // three frames without the debug switch.
        Assert.Null(SceneObject.Find("AudioListener"));
        Assert.NotEqual(30, Application.TargetFrameRate);
    }

    [Fact]
    public void The_start_event_raised_again_triggers_nothing_because_its_binding_removed_itself()
    {
        using var app = new AppHarness();
        app.Step(3);
        Assert.NotNull(SceneObject.Find("AudioListener"));
        // Cleared after the first run, so an end message found below could only come from the
        // second Start event.
        app.Capture.Clear();
        app.Dispatcher.Dispatch(CardSight.Framework.ContextEvent.Start);
        app.Step(2);
        Assert.DoesNotContain("InstantiateResoursePrefabCommand End", app.Capture.Messages);
    }

    [Fact]
    public void Names_of_event_members_become_members_and_other_names_stay_strings()
    {
        Assert.Equal(EventGlobal.E_AppBackButton, EventKey.FromName("E_AppBackButton"));
        // The missing "t" is deliberate: an unknown name is neither an error nor corrected, but
        // comes back as the string itself.
        Assert.Equal("E_AppBackButon", EventKey.FromName("E_AppBackButon"));
        // Pins the numbering: 79 members with E_end at 78 fits values from 0 without gaps. Adding
        // a member or moving one past these positions changes the numbers and fails here.
        Assert.Equal(79, Enum.GetValues<EventGlobal>().Length);
        Assert.Equal(78, (int)EventGlobal.E_end);
        Assert.Equal(74, (int)EventGlobal.E_EasyARImageTargetFound);
    }

    [Fact]
    public void A_misspelt_configured_name_reaches_only_listeners_of_that_string()
    {
        using var app = new AppHarness();
        var enumSeen = 0;
        var stringSeen = 0;
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), () => enumSeen++);
        app.Dispatcher.AddListener("E_AppBackButon", () => stringSeen++);
        // The key stays a string here, and a string never equals a boxed enum member, so only the
        // second listener is called.
        app.Dispatcher.Dispatch(EventKey.FromName("E_AppBackButon"));
        Assert.Equal((0, 1), (enumSeen, stringSeen));
    }

    [Fact]
    public void The_screen_rect_scales_by_the_screen_size_less_one()
    {
        using var app = new AppHarness(startApp: false);
        var r = MainContextView.ScreenRect(0.5f, 0.25f, 0.5f, 0.5f);
        // The window is 540 by 960, so the factors apply to 539 and 959: x is 269.5, y 239.75,
        // width 269.5 and height 479.5.
        Assert.Equal(new Rect(539 * 0.5f, 959 * 0.25f, 539 * 0.5f, 959 * 0.5f), r);
        Assert.True(MainContextView.isDevice());
    }
}

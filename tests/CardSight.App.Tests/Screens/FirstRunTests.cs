/*
 * Plays through the launch screens as a user would, by tapping buttons and letting time pass until
 * the next screen is there. The stored Help_6 flag decides the route: with 0 the intro and two
 * help pages follow, with 1 the app is ready to scan behind the attention pop-up. Launch stores
 * that flag before the start-up runs, and WatchTracker notes tracker events with their frame
 * number, from the moment it is called.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>The screens a user meets at launch, from the real start-up with the shipped templates.</summary>
public sealed class FirstRunTests
{
    /// <summary>
    /// The flag is set in the callback because the start-up already reads it; setting it afterwards
    /// would be too late to choose the route.
    /// </summary>
    private static ScreenScene Launch(int help6) => new(startUp: true, beforeStart: _ => Settings.SetInt("Help_6", help6));

    /// <summary>
    /// An entry looks like "stop@12". The word before the at sign is used for counting, the number
    /// after it for comparing frames.
    /// </summary>
    private static List<string> WatchTracker(ScreenScene s)
    {
        var seen = new List<string>();
        s.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StopImageTracker), () => seen.Add($"stop@{Time.FrameCount}"));
        s.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartImageTracker), () => seen.Add($"start@{Time.FrameCount}"));
        return seen;
    }

    [Fact]
    public void A_first_run_walks_attention_intro_and_both_help_pages_to_scanning_and_stores_the_help_flag()
    {
        using var s = Launch(0);
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIARHUD));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIAttentionPopUp));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIIntro));
        // Attached after the launch, so tracker events from the start-up itself are not in the
        // list.
        var tracker = WatchTracker(s);
        s.Seconds(0.6f);

        s.Tap(UIScreenResourcePath.UIAttentionPopUp, "Panel/OkButton");
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIAttentionPopUp));

        s.Tap(UIScreenResourcePath.UIIntro, "Bottom/NextButton");
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIIntro));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIScanHelp));
        var help = ScreenScene.View<UIBaseTutorialView>(UIScreenResourcePath.UIScanHelp);
        Assert.Equal("Help_6", help.CurrentStep?.StepId);

        // The first page stays at least a second: an early tap is refused.
        s.Tap(UIScreenResourcePath.UIScanHelp, "Sheet/Panel/OkButton");
        Assert.Equal("Help_6", help.CurrentStep?.StepId);
        // With the 0.6 s already spent on the page this makes 1.6 s, past the one second it
        // insists on.
        s.Seconds(1f);
        s.Tap(UIScreenResourcePath.UIScanHelp, "Sheet/Panel/OkButton");
        Assert.Equal("Help_Capture", help.CurrentStep?.StepId);
        // Leaving the first page does not store the flag; it is written when the second page is
        // closed. A run broken off in between therefore counts as a first run again.
        Assert.Equal(0, Settings.GetInt("Help_6"));
        s.Tap(UIScreenResourcePath.UIScanHelp, "Sheet/Panel/OkButton");
        s.App.Step();

        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIScanHelp));
        Assert.Equal(1, Settings.GetInt("Help_6"));
        // Each page restarts the tracker the intro stopped; nothing stopped it after the intro.
        Assert.Equal(2, tracker.Count(t => t.StartsWith("start", StringComparison.Ordinal)));
        // Only errors that name one of these three screens fail the test; others are let through.
        Assert.DoesNotContain(s.App.Errors, e => e.Contains("UIARHUD", StringComparison.Ordinal) || e.Contains("UIIntro", StringComparison.Ordinal) || e.Contains("UIAttentionPopUp", StringComparison.Ordinal));
    }

    [Fact]
    public void The_intro_stops_the_tracker_twice_one_frame_apart_and_never_starts_it()
    {
        // Built without the start-up, so the listeners are in place before the intro opens and
        // both of its stops are recorded.
        using var s = new ScreenScene();
        var tracker = WatchTracker(s);
        s.Open(UIScreenResourcePath.UIIntro);
        s.App.Step(3);
        Assert.Equal(2, tracker.Count);
        // Takes the frame number out of each entry, so "stop@7" and "stop@8" become 7 and 8, which
        // must differ by exactly one.
        var frames = tracker.Select(t => Assert.IsType<int>(int.Parse(t.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.All(tracker, t => Assert.StartsWith("stop", t, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_launch_goes_straight_to_scanning_and_the_help_button_still_shows_the_capture_page()
    {
        using var s = Launch(1);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIIntro));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIAttentionPopUp));
        s.Seconds(0.6f);
        s.Tap(UIScreenResourcePath.UIAttentionPopUp, "Panel/OkButton");
        s.Seconds(0.6f);

        // With the flag at 1 the help button leads straight to Help_Capture, skipping the Help_6
        // page of a first run.
        s.Tap(UIScreenResourcePath.UIARHUD, "BottomBar/HelpButton");
        s.Seconds(0.6f);
        Assert.Equal("Help_Capture", ScreenScene.View<UIBaseTutorialView>(UIScreenResourcePath.UIScanHelp).CurrentStep?.StepId);
        // The sheet covers the button now; a second request (as the button makes) opens no second help.
        ScreenScene.View<UIARHUDView>(UIScreenResourcePath.UIARHUD).OnHelpButton();
        s.App.Step();
        // Counts the scene's root objects by name, so a second help screen would be found even if
        // it lay hidden behind the first.
        Assert.Single(s.App.Host.Scene.Roots, r => r.Name == "UIScanHelp");
    }
}

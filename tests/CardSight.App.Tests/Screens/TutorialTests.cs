/*
 * Tutorials are assembled in code over a live screen scene, then driven by frames, taps and
 * dispatched events to check when steps open, when they close and when the end event fires.
 * Tutorial builds the root, its steps and the view, activates them and runs one frame, so a test
 * starts with loading already done. Progress is read from CurrentStep, from the flags kept in
 * Settings under each step's id, and from ends, which gains an entry per EndBaseTutorial dispatch.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>Tutorials put together in code: steps, their timings, follow-ups, stored flags and the end event.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly ScreenScene s = new();
    private readonly List<string> ends = [];

    /// <summary>
    /// Subscribed before a test builds its tutorial, so an end event sent during loading is caught
    /// as well.
    /// </summary>
    public TutorialTests() => s.App.Dispatcher.AddListener("EndBaseTutorial", () => ends.Add("end"));

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The default "Start" opens a step as the tutorial loads; an empty ShowAfter leaves it closed
    /// until its predecessor ends or, with neither set, for the whole test.
    /// </summary>
    private sealed record StepPlan(string Id, string ShowAfter = "Start", string AfterStep = "", float Wait = 0, float MinShow = 0, bool EndOnTap = true, bool EveryLaunch = false, string HideAfter = "");

    private (UIBaseTutorialView View, List<TutorialBaseStepBehaviour> Steps) Tutorial(bool withTapButton, params StepPlan[] plans)
    {
        // The root stays inactive while fields are filled in, so the view starts with complete
        // steps and its tap button in place.
        var root = SceneObject.CreateInactive("Tutorial");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var steps = new List<TutorialBaseStepBehaviour>();
        foreach (var step in plans)
        {
            var so = new SceneObject(step.Id, typeof(RectTransform));
            so.Transform.SetParent(root.Transform, false);
            var st = so.AddComponent<TutorialSendEventOnTapStepBeahaviour>();
            (st.StepId, st.ShowAfterEventName, st.ShowAfterStepId, st.waitLoadTime, st.MinShowTime, st.IsEndOnTap, st.IsShowAfterRestartApp, st.HideAfterEventName) =
                (step.Id, step.ShowAfter, step.AfterStep, step.Wait, step.MinShow, step.EndOnTap, step.EveryLaunch, step.HideAfter);
            steps.Add(st);
        }
        var view = root.AddComponent<UIBaseTutorialView>();
        if (withTapButton)
        {
            var b = new SceneObject("Tap", typeof(RectTransform));
            b.Transform.SetParent(root.Transform, false);
            b.AddComponent<Image>();
            view.tapButton = b.AddComponent<Button>();
        }
        root.SetActive(true);
        s.App.Step();
        return (view, steps);
    }

    private void TapAnywhere()
    {
        // A point near the corner, which does not press the tap button when there is one; the two
        // frames let the input be handled before the caller asserts.
        s.Input.Tap(5, 5);
        s.App.Step(2);
    }

    [Fact]
    public void With_every_step_stored_as_shown_the_end_event_comes_at_load_and_the_tutorial_goes_half_a_second_later()
    {
        Settings.SetInt("A", 1);
        var (view, steps) = Tutorial(false, new StepPlan("A"));
        Assert.Equal(["end"], ends);
        Assert.False(steps[0].SceneObject.ActiveSelf);
        // At about 30 frames a second half a second is 15 frames: with the one run in Tutorial
        // this makes 14, just short, and the next three pass the limit.
        s.App.Step(13);
        Assert.False(view.IsDestroyed);
        s.App.Step(3);
        Assert.True(view.IsDestroyed);
    }

    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(0.1f, 3)]
    public void A_step_waits_for_its_load_time_only_from_a_tenth_of_a_second(float wait, int frames)
    {
        var (view, _) = Tutorial(false, new StepPlan("A", Wait: wait));
        if (frames > 0)
        {
            // A wait of 0.05 s is ignored and the step is already open, while 0.1 s is still
            // pending after the frame run in Tutorial.
            Assert.Null(view.CurrentStep);
            s.App.Step(frames + 1);
        }
        Assert.Equal("A", view.CurrentStep?.StepId);
    }

    [Fact]
    public void A_tap_before_the_minimum_time_is_refused_and_not_remembered_then_closing_completes_and_stores_every_step()
    {
        var (view, _) = Tutorial(false, new StepPlan("A", MinShow: 2f));
        s.Seconds(0.5f);
        TapAnywhere();
        Assert.Equal("A", view.CurrentStep?.StepId);
        // Now 2.1 s have passed, beyond the minimum, yet the step is still open: the early tap was
        // dropped, not queued.
        s.Seconds(1.6f);
        Assert.Equal("A", view.CurrentStep?.StepId);
        TapAnywhere();
        Assert.Null(view.CurrentStep);
        Assert.Equal(1, Settings.GetInt("A"));
        Assert.Equal(["end"], ends);
        s.App.Step();
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void With_a_tap_button_only_the_button_closes_a_step_even_one_that_does_not_end_on_tap()
    {
        // B names no event, so only the end of A can open it.
        var (view, _) = Tutorial(true, new StepPlan("A", EndOnTap: false), new StepPlan("B", ShowAfter: "", AfterStep: "A"));
        TapAnywhere();
        Assert.Equal("A", view.CurrentStep?.StepId);
        // Invoking the handlers directly runs no frame, so the move from A to B has to happen
        // within the call.
        view.tapButton!.OnClick.Invoke();
        Assert.Equal("B", view.CurrentStep?.StepId);
        Assert.Empty(ends);
        view.tapButton.OnClick.Invoke();
        Assert.Equal(["end"], ends);
        Assert.Equal((1, 1), (Settings.GetInt("A"), Settings.GetInt("B")));
    }

    [Fact]
    public void A_step_shows_on_any_of_its_named_events_and_a_misspelt_name_never_meets_the_enum_event()
    {
        var (view, _) = Tutorial(false,
            new StepPlan("A", ShowAfter: ""),
            new StepPlan("B", ShowAfter: "ShowB;E_ARScreenShow", MinShow: 5f));
        Assert.Null(view.CurrentStep);
        // The semicolon separates alternative names, and one that matches an enum member also
        // answers the enum-keyed event.
        s.App.Dispatch(EventGlobal.E_ARScreenShow);
        Assert.Equal("B", view.CurrentStep?.StepId);
        // A misspelt or free name is a string key, which the enum-keyed event never meets.
        s.App.Dispatcher.Dispatch("E_ARScreenShoW");
        Assert.Equal("B", view.CurrentStep?.StepId);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_hide_event_closes_a_step_before_its_minimum_time_only_when_it_may_be_stopped_hard(bool hard, bool stays)
    {
        var (view, steps) = Tutorial(false, new StepPlan("A", HideAfter: "StopA", MinShow: 5f));
        // Set after loading, so the flag has to be read when the hide event arrives; the 5 s
        // minimum has not passed in either case.
        steps[0].IsCanBeHardStoped = hard;
        s.App.Dispatcher.Dispatch("StopA");
        Assert.Equal(stays, view.CurrentStep != null);
    }

    [Fact]
    public void Steps_marked_for_every_launch_come_back_after_the_tutorial_completed_and_never_let_it_end_at_load()
    {
        // Without EveryLaunch this stored flag would end the tutorial at load.
        Settings.SetInt("Again", 1);
        var (view, _) = Tutorial(false, new StepPlan("Again", EveryLaunch: true));
        Assert.Empty(ends);
        Assert.Equal("Again", view.CurrentStep?.StepId);
    }

    [Fact]
    public void The_end_event_reaches_an_event_activator_waiting_for_it_as_a_string()
    {
        var target = new SceneObject("Reward");
        var holder = SceneObject.CreateInactive("Activator");
        var a = holder.AddComponent<EventActivator>();
        (a.activateEventName, a.deactivateEventName, a.activateElement) = ("EndBaseTutorial", "HideReward", target);
        holder.SetActive(true);
        Assert.False(target.ActiveSelf);

        var (view, _) = Tutorial(false, new StepPlan("A"));
        // The only step has no minimum time, so this tap completes the tutorial and sends the end
        // event.
        TapAnywhere();
        Assert.True(target.ActiveSelf);
        MainContextView.DispatchStrangeEvent("HideReward");
        Assert.False(target.ActiveSelf);
        Assert.True(view.IsDestroyed || view.SceneObject.IsDestroyed);
    }
}

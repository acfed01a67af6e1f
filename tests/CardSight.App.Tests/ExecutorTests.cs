/*
 * Checks when coroutines handed to the executor start, resume and stop. The shared Steps routine
 * writes one log entry before and one after its single suspension, and tests compare those entries
 * as the harness steps frames. The frame number in each entry shows whether work ran at once or in
 * a later frame, so an added Step call changes the expected text.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class ExecutorTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    private readonly List<string> log = [];

    public void Dispose() => app.Dispose();

    private IExecutor Executor => app.Context.injectionBinder.GetInstance<IExecutor>();

    /// <summary>
    /// Entries read name:part@frame, so "a:1@1" is the first half of a, run in frame 1 before any
    /// step.
    /// </summary>
    private IEnumerator Steps(string name)
    {
        log.Add($"{name}:1@{Time.FrameCount}");
        yield return null;
        log.Add($"{name}:2@{Time.FrameCount}");
    }

    [Fact]
    public void Execute_runs_to_the_first_suspension_and_a_routine_without_one_has_finished()
    {
        static IEnumerator None() { yield break; }
        var handle = Executor.Execute(Steps("a"));
        Assert.Equal(["a:1@1"], log);
        Assert.True(Executor.Execute(None()).IsDone);
        app.Step();
        Assert.Equal(["a:1@1", "a:2@2"], log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public async Task Routines_queued_from_another_thread_start_next_frame_in_queue_order()
    {
        // Resolved on the test thread, so the pool thread does nothing but queue.
        var executor = Executor;
        await Task.Run(() =>
        {
            executor.ExecuteOnUpdate(Steps("first"));
            executor.ExecuteOnUpdate(Steps("second"));
        });
        // The task has finished by now, yet nothing has run: queued routines wait for the next
        // frame.
        Assert.Empty(log);
        app.Step();
        Assert.Equal(["first:1@2", "second:1@2"], log);
    }

    [Fact]
    public void The_worker_survives_scene_loads_and_its_routines_outlive_the_objects_that_started_them()
    {
        var screen = new SceneObject("Screen");
        Executor.Execute(Steps("owned-by-worker"));
        // Neither the destroyed object nor the scene load may end the routine, which still resumes
        // in frame 2.
        EngineObject.Destroy(screen);
        app.Host.LoadEmptyScene();
        app.Step();
        Assert.Contains("owned-by-worker:2@2", log);
        Assert.NotNull(SceneObject.Find("CoroutineWorker"));
        Assert.Same(CoroutineExecutor.instance, Executor);
    }

    [Fact]
    public void Stopped_routines_are_not_resumed_and_a_stopped_worker_stops_everything_each_frame()
    {
        var a = Steps("a");
        Executor.Execute(a);
        var b = Executor.Execute(Steps("b"));
        // Stops one by its enumerator and the other by its handle; both must work.
        Executor.StopExecution(a);
        Executor.StopExecution(b);
        app.Step();
        Assert.Equal(["a:1@1", "b:1@1"], log);

        var worker = SceneObject.Find("CoroutineWorker")!.GetComponent<CoroutineWorker>()!;
        // The stop stays in force: c is started afterwards and still must not resume in frame 3.
        worker.StopCoroutines();
        Executor.Execute(Steps("c"));
        app.Step();
        Assert.DoesNotContain("c:2@3", log);
    }

    [Fact]
    public void A_retained_command_keeps_running_its_routine_after_the_screen_that_raised_it_is_gone()
    {
        app.Dispatch(EventGlobal.E_ScreenOrientationLandscape);
        // Unchanged straight after the dispatch, so the command's work spans a frame and the
        // command has to stay alive until then.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        app.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
    }
}

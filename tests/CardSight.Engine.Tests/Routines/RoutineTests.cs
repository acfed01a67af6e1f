/*
 * Checks when routines started on a component run, wait, resume and end. Most tests start the
 * Steps enumerator, which adds a line with the frame number to log before and after one wait, then
 * step the host and compare the lines. The host advances 1/30 s per frame, and the expected frame
 * numbers follow from that. A routine runs up to its first wait inside StartRoutine, so its begin
 * line is there before any frame has run.
 */
using System.Collections;

namespace CardSight.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly List<string> log = [];
    private readonly Worker worker;

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the scene object is
    /// made.
    /// </summary>
    public RoutineTests() => worker = new SceneObject("w").AddComponent<Worker>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Empty on purpose of the tests: a routine needs a component as its owner, and this one adds
    /// no behaviour of its own.
    /// </summary>
    public sealed class Worker : Behaviour
    {
    }

    /// <summary>
    /// The value in wait is handed to the engine as it is; null means resume in the next frame. A
    /// routine that is stopped while waiting leaves only its begin line.
    /// </summary>
    private IEnumerator Steps(object? wait, string name)
    {
        log.Add($"{name}:begin@{Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:after@{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_suspension_at_once_and_resumes_in_a_later_frame()
    {
        var r = worker.StartRoutine(Steps(null, "a"));
        Assert.Equal(["a:begin@0"], log);
        Assert.True(r.IsRunning);
        host.Step();
        Assert.Equal(["a:begin@0", "a:after@1"], log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_that_never_suspends_has_finished_when_start_returns()
    {
        static IEnumerator Empty() { yield break; }
        // The enumerator ends without yielding, so no frame is needed to finish it.
        Assert.True(worker.StartRoutine(Empty()).IsDone);
    }

    /// <summary>
    /// At 30 frames a second, 0.5 s is 15 frames and 0.2 s is 6.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // name of the wait, frame at which the routine resumes (frames of 1/30 s)
        { "seconds 0.5 (scaled)", 15 },
        { "realtime 0.2", 6 },
        { "end of frame", 0 },
        { "fixed step", 1 },
        { "condition true from frame 4", 4 },
        { "task completed", 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_suspension_resumes_at_its_point(string wait, int frame)
    {
        // Makes one fixed step as long as one frame, so the first fixed step falls in frame 1 as
        // the table expects.
        host.Time.FixedDeltaTime = 1f / 30f;
        // The strings must match those in Waits exactly; a row without a case here throws.
        object? instruction = wait switch
        {
            "seconds 0.5 (scaled)" => new WaitForSeconds(0.5f),
            "realtime 0.2" => new WaitForSecondsRealtime(0.2f),
            "end of frame" => WaitForEndOfFrame.Instance,
            "fixed step" => WaitForFixedUpdate.Instance,
            "condition true from frame 4" => new WaitUntil(() => Time.FrameCount >= 4),
            "task completed" => Task.CompletedTask,
            _ => throw new ArgumentOutOfRangeException(nameof(wait)),
        };
        worker.StartRoutine(Steps(instruction, "r"));
        // The end-of-frame row is marked by 0. Its wait ends at the close of the first step, when
        // the frame count is already 1.
        if (frame == 0)
        {
            host.Step();
            Assert.Equal("r:after@1", log[^1]);
            return;
        }
        // Two lines mean begin and after. If the wait does not end within 60 frames, the last line
        // is still the begin line and the check fails.
        host.RunUntil(() => log.Count == 2, 60);
        Assert.Equal($"r:after@{frame}", log[^1]);
    }

    [Fact]
    public void Scaled_waits_stretch_with_the_time_scale_and_real_time_waits_do_not()
    {
        Time.TimeScale = 0.5f;
        worker.StartRoutine(Steps(new WaitForSeconds(0.5f), "scaled"));
        worker.StartRoutine(Steps(new WaitForSecondsRealtime(0.5f), "real"));
        // At half speed a frame adds 1/60 s of scaled time, so 0.5 s takes 30 frames, against 15
        // in real time. Forty frames cover both.
        host.Run(40);
        Assert.Contains("real:after@15", log);
        Assert.Contains("scaled:after@30", log);
    }

    [Fact]
    public void A_nested_enumerator_runs_inside_its_parent_and_a_yielded_routine_is_awaited()
    {
        IEnumerator Outer()
        {
            log.Add("outer:1");
            // Yielding an enumerator runs it as part of this routine: it begins at once, and when
            // it ends the outer one goes on in the same frame.
            yield return Steps(null, "inner");
            log.Add($"outer:2@{Time.FrameCount}");
            var other = worker.StartRoutine(Steps(new WaitForSeconds(0.1f), "other"));
            // Started in frame 1, the other routine needs 0.1 s, or three frames. It ends in frame
            // 4, and the outer one resumes in that frame too.
            yield return other;
            log.Add($"outer:3@{Time.FrameCount}");
        }
        worker.StartRoutine(Outer());
        Assert.Equal(["outer:1", "inner:begin@0"], log);
        host.Run(6);
        Assert.Equal(["outer:1", "inner:begin@0", "inner:after@1", "outer:2@1", "other:begin@1", "other:after@4", "outer:3@4"], log);
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_object()
    {
        var a = worker.StartRoutine(Steps(null, "a"));
        var b = worker.StartRoutine(Steps(null, "b"));
        worker.StopRoutine(a);
        host.Step();
        Assert.DoesNotContain("a:after@1", log);
        Assert.Contains("b:after@1", log);

        worker.StartRoutine(Steps(null, "c"));
        worker.StopAllRoutines();
        worker.StartRoutine(Steps(null, "d"));
        // Deactivating the object ends d for good; activating it again does not bring the routine
        // back.
        worker.SceneObject.SetActive(false);
        worker.SceneObject.SetActive(true);
        worker.StartRoutine(Steps(null, "e"));
        // Destroy does not act at once: e still resumes in frame 2, the first frame after the
        // call.
        EngineObject.Destroy(worker.SceneObject);
        host.Run(2);
        Assert.DoesNotContain(log, l => l.StartsWith("c:after", StringComparison.Ordinal) || l.StartsWith("d:after", StringComparison.Ordinal));
        Assert.Contains("e:after@2", log);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        using var capture = new LogCapture();
        IEnumerator Faulty()
        {
            // Waits once first, so the exception comes out of the host's step and not out of
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var bad = worker.StartRoutine(Faulty());
        // Started after the faulty one, so its after line shows that the frame went on past the
        // exception.
        worker.StartRoutine(Steps(null, "ok"));
        host.Step();
        Assert.True(bad.IsDone);
        Assert.Contains("ok:after@1", log);
        Assert.Contains(capture.Of(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        using var capture = new LogCapture();
        worker.SceneObject.SetActive(false);
        var r = worker.StartRoutine(Steps(null, "x"));
        // The caller still gets a routine object, already done, and not even the part before the
        // first wait has run.
        Assert.True(r.IsDone);
        Assert.Empty(log);
        Assert.Single(capture.Of(LogLevel.Error));
    }
}

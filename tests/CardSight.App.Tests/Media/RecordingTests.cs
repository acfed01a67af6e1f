/*
 * Drives the screen recorder through the start, stop and cancel events that the app dispatches,
 * and checks what comes out of it: files, toasts, settings and hooks. Each test gets its own
 * capture rig, which steps frames and collects the saved paths and toasts. Finishing a recording
 * goes on after the stop event, so tests step frames until a condition holds before they look at
 * the result. Two tests skip the events and call the size calculation or the hand-on step
 * directly.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Media;

public sealed class RecordingTests : IDisposable
{
    private readonly CaptureRig rig = new();

    public void Dispose() => rig.Dispose();

    private ScreenRecordingManager M => rig.Recorder;

    /// <summary>
    /// Screen width and height, then the expected video size. The width is fixed by orientation and
    /// the height follows in proportion, brought down to an even number: 2340x1080 gives 1280 *
    /// 1080 / 2340 = 590.8, so 590, and 540x961 gives 720 * 961 / 540 = 1281.3, so 1280. A square
    /// screen counts as portrait.
    /// </summary>
    public static TheoryData<int, int, int, int> Sizes => new()
    {
        { 1080, 2340, 720, 1560 },
        { 2340, 1080, 1280, 590 },
        { 1920, 1080, 1280, 720 },
        { 1080, 1920, 720, 1280 },
        { 1000, 1000, 720, 720 },
        { 540, 961, 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_video_is_720_wide_in_portrait_1280_in_landscape_with_an_even_height_in_proportion(int sw, int sh, int w, int h) =>
        Assert.Equal((w, h), ScreenRecordingManager.VideoSize(sw, sh));

    private int Count(string message) => rig.App.Capture.Entries.Count(e => e.Message == message);

    [Fact]
    public void A_recording_reaches_the_album_with_its_toast_and_leaves_nothing_in_the_recording_folder()
    {
        var started = 0;
        M.OnRecordingStarted.AddListener(() => started++);
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        Assert.True(M.Busy);
        Assert.True(ScreenRecordingManager.InRecordingProcess);
        Assert.Equal((720, 1280), (M.Recorder!.Width, M.Recorder.Height));
        Assert.Equal(4_000_000, M.Recorder.Options.BitRate);
        Assert.Equal(3, M.Recorder.Options.KeyFrameInterval);
        Assert.Equal(2, M.Recorder.Options.AudioChannels);
        rig.StepFor(0.5);
        rig.App.Dispatch(EventGlobal.E_StopVideoCapture);
        // The saved event comes before the album copy is confirmed, so the path is checked here
        // and the folders only after the toast.
        rig.StepUntil(() => rig.Saved.Count == 1, what: "the saved-video event");
        var path = rig.Saved[0];
        Assert.Equal(path, Settings.GetString("last_record_path"));
        Assert.StartsWith(rig.RecordingFolder, path, StringComparison.Ordinal);
        rig.StepUntil(() => rig.Toasts.Contains(ScreenRecordingManager.SavedToast), what: "the saved toast");
        var copy = Assert.Single(Directory.GetFiles(rig.VideosAlbum("CardSight")));
        // The album copy gets a name of its own, with exactly 17 digits, instead of keeping the
        // name of the recording.
        Assert.Matches(@"Capture_\d{17}\.mp4$", copy);
        Assert.False(File.Exists(path));
        Assert.Empty(Directory.GetFiles(rig.RecordingFolder));
        Assert.Equal(1, started);
        Assert.False(M.Busy);
    }

    [Fact]
    public void A_start_while_recording_or_while_finishing_changes_nothing_and_a_later_start_records_again()
    {
        var started = 0;
        M.OnRecordingStarted.AddListener(() => started++);
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        var first = M.Recorder;
        // A few frames have to be drawn first, because a recording stopped in its starting frame
        // has nothing to finish.
        rig.App.Step(3);
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        Assert.Same(first, M.Recorder);
        rig.App.Dispatch(EventGlobal.E_StopVideoCapture);
        // Stopping does not free the recorder at once: it stays busy until the file is finished,
        // so the next start falls into that gap and must be ignored.
        Assert.True(M.Busy);
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        Assert.Same(first, M.Recorder);
        Assert.Equal(1, started);
        rig.StepUntil(() => !M.Busy, what: "the finish");
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        // A new recorder object shows that this start was accepted, where the two before it left
        // the first one in place.
        Assert.NotSame(first, M.Recorder);
        Assert.Equal(2, started);
        rig.App.Dispatch(EventGlobal.E_CancelVideoCapture);
    }

    [Fact]
    public void A_stop_while_idle_runs_the_stop_hook_and_queues_nothing_and_a_cancel_while_idle_does_nothing()
    {
        var stopped = 0;
        M.OnStopRecording.AddListener(() => stopped++);
        rig.App.Dispatch(EventGlobal.E_StopVideoCapture);
        rig.App.Dispatch(EventGlobal.E_CancelVideoCapture);
        rig.StepFor(0.2);
        // One call covers both events: the idle stop runs the hook, and a cancel that ran it too
        // would make this 2.
        Assert.Equal(1, stopped);
        Assert.Empty(rig.Saved);
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void A_cancel_deletes_what_was_recorded_raises_nothing_and_runs_no_hook()
    {
        var stopped = 0;
        M.OnStopRecording.AddListener(() => stopped++);
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        rig.StepFor(0.4);
        rig.App.Dispatch(EventGlobal.E_CancelVideoCapture);
        Assert.False(M.Busy);
        // The cancel clears the busy state at once, but the file may go a little later, so the
        // folder is polled.
        rig.StepUntil(() => !Directory.EnumerateFiles(rig.RecordingFolder).Any(), 20, "the recording folder to empty");
        // Extra time lets a late saved event or hook show up before their absence is checked.
        rig.StepFor(0.3);
        Assert.Empty(rig.Saved);
        Assert.Equal(0, stopped);
        // The album folder is created only when a video is saved, so its absence shows that
        // nothing was copied.
        Assert.False(Directory.Exists(rig.VideosAlbum("CardSight")));
    }

    [Fact]
    public void A_finish_that_fails_returns_to_idle_with_a_toast_and_the_next_recording_works()
    {
        // Stopped in the frame it started: no frame was drawn into it, so there is nothing to finish.
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        rig.App.Dispatch(EventGlobal.E_StopVideoCapture);
        rig.StepUntil(() => !M.Busy, what: "the failed finish");
        Assert.Contains(rig.App.Errors, e => e.StartsWith("ScreenRecordingManager: the recording could not be finished", StringComparison.Ordinal));
        Assert.Contains(ScreenRecordingManager.SaveFailedToast, rig.Toasts);
        Assert.Empty(rig.Saved);
        // The failed finish must leave no state behind that would block a new start.
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        Assert.True(M.Busy);
        rig.StepFor(0.3);
        rig.App.Dispatch(EventGlobal.E_StopVideoCapture);
        rig.StepUntil(() => rig.Saved.Count == 1, what: "the second recording");
    }

    [Fact]
    public void Handing_on_deletes_the_previous_recording_named_in_the_settings_and_a_failing_hand_on_runs_both_hooks()
    {
        Directory.CreateDirectory(rig.RecordingFolder);
        var earlier = Path.Combine(rig.RecordingFolder, "earlier.mp4");
        // No recorder runs in this test: two plain files stand for the previous and the new
        // recording, and the hand-on step is called directly.
        File.WriteAllText(earlier, "x");
        Settings.SetString("last_record_path", earlier);
        var later = Path.Combine(rig.RecordingFolder, "later.mp4");
        File.WriteAllText(later, "y");
        M.OnReplay(later);
        // The path found in the settings is deleted before the new one replaces it, so one
        // recording at a time is kept.
        Assert.False(File.Exists(earlier));
        Assert.Equal(later, Settings.GetString("last_record_path"));
        Assert.Equal([later], rig.Saved);

        var hooks = new List<string>();
        // The hooks are added after the successful hand-on, so the list holds only what the
        // failing one runs.
        M.OnVideoRecordingDone.AddListener(() => hooks.Add("done"));
        M.OnVideoRecorderClosed.AddListener(() => hooks.Add("closed"));
        // A null path makes the hand-on fail, yet both hooks must still run, in this order, so
        // that listeners waiting for the end are released.
        M.OnReplay(null!);
        Assert.Equal(["done", "closed"], hooks);
        Assert.Contains(ScreenRecordingManager.SaveFailedToast, rig.Toasts);
    }

    [Fact]
    public void An_album_that_cannot_be_written_keeps_the_recording_with_an_error_and_the_permissions_toast()
    {
        Directory.CreateDirectory(Path.Combine(rig.App.DataDir, "gallery"));
        // A plain file with the name of the album's parent folder keeps the folder from being
        // created, which makes the save fail on any system.
        File.WriteAllText(Path.Combine(rig.App.DataDir, "gallery", "Videos"), "in the way");
        rig.App.Dispatch(EventGlobal.E_StartVideoCapture);
        rig.StepFor(0.4);
        rig.App.Dispatch(EventGlobal.E_StopVideoCapture);
        rig.StepUntil(() => rig.Toasts.Contains(ScreenRecordingManager.GalleryFailedToast), what: "the failure toast");
        Assert.Contains(rig.App.Errors, e => e.StartsWith("Gallery: could not save the video", StringComparison.Ordinal));
        // The saved event is still raised once, and its file is still there, so a failed album
        // copy does not lose the recording.
        Assert.True(File.Exists(Assert.Single(rig.Saved)));
        Assert.DoesNotContain(ScreenRecordingManager.SavedToast, rig.Toasts);
    }
}

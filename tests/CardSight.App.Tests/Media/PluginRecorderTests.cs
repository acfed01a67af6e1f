/*
 * Checks the plug-in recorder behind the Capture component: its size and name calculations, a real
 * recording copied to the video album, and the cases where nothing may be saved. A recording needs
 * PrepareRecorder, StartRecording and StopRecording in that order, with real time in between. The
 * copy finishes later, so tests wait for the saved event or for an error. The file name comes from
 * the replaceable clock Capture.Now, which tests fix to know the target path beforehand.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Media;

public sealed class PluginRecorderTests : IDisposable
{
    private readonly CaptureRig rig = new();

    public void Dispose()
    {
        // The clock is static and would otherwise stay fixed for later tests.
        Capture.Now = () => DateTime.Now;
        rig.Dispose();
    }

    /// <summary>
    /// Columns are screen width and height, then video width and height. For 1080 x 2340 the factor
    /// is 720 / 1080, so the height becomes 2340 * 2 / 3 = 1560. At 640 x 480 the short side is
    /// below 720, and the size is kept, not enlarged.
    /// </summary>
    public static TheoryData<int, int, int, int> Sizes => new()
    {
        { 1080, 1920, 720, 1280 },
        { 1080, 2340, 720, 1560 },
        { 1920, 1080, 1280, 720 },
        { 640, 480, 640, 480 },
        { 720, 1280, 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_plug_in_records_the_short_side_at_720_at_most_keeping_the_aspect(int w, int h, int vw, int vh) =>
        Assert.Equal((vw, vh), Capture.VideoSize(w, h));

    [Fact]
    public void Names_are_the_local_time_without_leading_zeros() =>
        Assert.Equal("Video_2024_4_3_9_5_7.mp4", Capture.VideoFileName(new DateTime(2024, 4, 3, 9, 5, 7)));

    /// <summary>
    /// Looked up on each use and valid only while the VideoCapture object exists.
    /// </summary>
    private Capture C => SceneObject.Find("VideoCapture")!.GetComponent<Capture>()!;

    [Fact]
    public void The_set_up_only_configures_the_plug_in_and_a_recording_is_copied_to_the_camera_folder_with_its_event()
    {
        // Opening the template has already done this set-up. The rig's 540 x 960 screen passes
        // unscaled, as its short side is under 720.
        Assert.Equal((540, 960, 2500000, 30), RecorderPluginStandIn.Instance.Setup);
        // Nothing being finished and no cache file together show that no recording has started
        // yet.
        Assert.Null(RecorderPluginStandIn.Instance.Finishing);
        Assert.False(File.Exists(C.CacheFilePath));
        Capture.Now = () => new DateTime(2024, 4, 3, 9, 5, 7);
        // The microphone is asked for first (granted here: the test installs no permission service).
        C.PrepareRecorder();
        C.StartRecording();
        // Recording runs in real time, so frames are paced instead of stepped at once.
        rig.StepFor(0.6);
        C.StopRecording();
        rig.StepUntil(() => rig.Saved.Count == 1, what: "the copied video");
        var expected = Path.Combine(rig.VideosAlbum("CardSight"), "Video_2024_4_3_9_5_7.mp4");
        Assert.Equal([expected], rig.Saved);
        Assert.True(File.Exists(expected));
        Assert.Contains("Copy: " + expected, rig.App.Capture.Messages);
        Assert.Contains("Gallery refreshed for " + expected, rig.App.Capture.Messages);
    }

    [Fact]
    public void A_target_that_exists_already_ends_the_save_without_the_event_and_without_replacing_it()
    {
        Capture.Now = () => new DateTime(2024, 4, 3, 9, 5, 7);
        var target = Path.Combine(rig.VideosAlbum("CardSight"), "Video_2024_4_3_9_5_7.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Occupies the exact name the fixed clock will produce; its text shows later whether it
        // was overwritten.
        File.WriteAllText(target, "earlier");
        C.PrepareRecorder();
        C.StartRecording();
        rig.StepFor(0.4);
        C.StopRecording();
        rig.StepUntil(() => rig.App.Errors.Any(e => e.StartsWith("Capture: could not copy", StringComparison.Ordinal)), what: "the failed copy");
        // A little longer, so that a saved event arriving after the error would be caught.
        rig.StepFor(0.2);
        Assert.Empty(rig.Saved);
        Assert.Equal("earlier", File.ReadAllText(target));
    }

    [Fact]
    public void A_refused_microphone_tells_the_user_and_prepares_nothing()
    {
        PermissionManager.Service = AndroidPermissionService.Instance;
        // A stored refusal for good is answered without a dialog, so the test need not press
        // anything.
        Settings.SetString("permission_RECORD_AUDIO", "never");
        C.PrepareRecorder();
        rig.StepUntil(() => rig.Toasts.Contains(Capture.MicrophoneToast), 5, "the microphone toast");
        // After the refusal, starting must end in the log line, because no recorder was prepared.
        C.StartRecording();
        Assert.Contains("The plug-in recorder was not prepared", rig.App.Capture.Messages);
    }

    [Fact]
    public void The_commands_do_nothing_without_the_object_and_the_init_command_creates_it_once()
    {
        // Removed at once, so the stop command below runs without its object and must simply
        // return.
        EngineObject.DestroyImmediate(SceneObject.Find("VideoCapture"));
        rig.App.Step();
        Assert.Null(SceneObject.Find("VideoCapture"));
        new StopAndroidVideoCaptureCommand().Execute();
        rig.App.WriteResource("Prefabs/VideoCapture.json", File.ReadAllText(Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources", "Prefabs", "VideoCapture.json")));
        new InitVideoCaptureCommand().Execute();
        Assert.NotNull(SceneObject.Find("VideoCapture"));
        // The second call finds the object and logs an error instead of creating another.
        new InitVideoCaptureCommand().Execute();
        Assert.Contains("Object VideoCapture is exist", rig.App.Errors);
    }
}

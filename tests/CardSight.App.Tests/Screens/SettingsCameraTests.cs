/*
 * Runs the settings screen, dropped files and direct camera choices against fake cameras. A choice
 * is opened away from the frame thread when a session is running, so tests step frames until the
 * stored setting or a notice shows the outcome, and only then check the session, the check marks
 * and the default camera. A refused choice must leave the session and the stored setting as they
 * were. The camera list and the default camera are static, so the constructor installs the fakes
 * before the app starts, and Dispose puts the old default back.
 */
using System.Numerics;
using CardSight.App.Tests.Tracking;
using CardSight.Engine;
using CardSight.Localization;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.App.Tests.Screens;

/// <summary>
/// The camera part of the settings screen and the video drop, on a running camera session whose cameras are
/// fakes (two webcams by name; a video file is a file that says "video").
/// </summary>
public sealed class SettingsCameraTests : IDisposable
{
    private const string Page = "Page/Viewport/Content/";
    private const string Cam = Page + "Camera/Card/";
    /// <summary>
    /// Read when the test object is created, before a test can change the static default, so that
    /// Dispose can restore it for later tests.
    /// </summary>
    private readonly string previousDefault = CameraFrameSource.DefaultCamera;
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-settings-camera-").FullName;
    private readonly FakeCameras cameras = new();
    private readonly ScreenScene s;

    public SettingsCameraTests()
    {
        // Must come before the scene is built, since building it starts the app, which should find
        // the fakes and not the machine's cameras.
        CameraDevices.Current = cameras;
        s = new ScreenScene(beforeStart: h =>
        {
            // ScreenScene links only some resource folders, and the notices are not among them;
            // without this template no refusal could appear.
            const string notice = "Prefabs/Notices/CameraRefused.json";
            h.WriteResource(notice, File.ReadAllText(Path.Combine(ArScene.RepositoryAssets, "Resources", notice)));
        });
        // Notices are compared word for word, so the language is fixed and the switch itself must
        // succeed.
        Assert.True(LocalizationRuntime.Current.SwitchLanguage("UK"));
        // The fake cameras judge a video by its text, not its extension: the first two open, while
        // the third exists but is refused.
        File.WriteAllText(Path.Combine(folder, "clip.mp4"), "video");
        File.WriteAllText(Path.Combine(folder, "other.mkv"), "video");
        File.WriteAllText(Path.Combine(folder, "broken.mp4"), "not a video at all");
    }

    public void Dispose()
    {
        // The app goes first so that its session lets go of the camera. The workers are then
        // waited for, since a camera being opened may still read a file in the folder that is
        // deleted last.
        s.Dispose();
        CameraDevices.Current = null!;
        CameraFrameSource.DefaultCamera = previousDefault;
        Assert.True(TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(5)));
        Directory.Delete(folder, true);
    }

    private static UISettingsView View => ScreenScene.View<UISettingsView>(UIScreenResourcePath.UISettings);

    private static bool Checked(string element) =>
        ScreenScene.Screen(UIScreenResourcePath.UISettings)!.Transform.Find(element + "/Check")!.SceneObject.ActiveSelf;

    /// <summary>
    /// Starts a session and returns once its camera is open. An empty name makes it take the
    /// default camera, which is how the last choice reaches a new session. Pacing is off so that
    /// frames are not held to the camera's rate.
    /// </summary>
    private CameraFrameSource Session(string camera)
    {
        var source = new SceneObject("ARCamera").AddComponent<CameraFrameSource>();
        source.Camera = camera;
        source.Paced = false;
        Until(() => source.IsOpen, "the session's camera");
        return source;
    }

    private void OpenSettings()
    {
        s.Open(UIScreenResourcePath.UISettings);
        s.Seconds(0.6f);
        // The camera rows lie below the switches and buttons: the page is scrolled to its end.
        var scroll = ScreenScene.Screen(UIScreenResourcePath.UISettings)!.GetComponentInChildren<ScrollRect>()!;
        // Tap aims at an element's place on the screen, so the rows must be scrolled into view
        // before they can be pressed.
        scroll.NormalizedPosition = Vector2.Zero;
        s.App.Step(2);
    }

    /// <summary>
    /// Steps frames because results are delivered on the frame thread, and sleeps briefly in real
    /// time so that camera threads can work. A condition already true costs no frame; one not met
    /// within 10 s fails with the given text.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen within 10 s");
            s.App.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Null when no notice is on screen, so a test can wait for one to come and also check that
    /// none did.
    /// </summary>
    private static string? Notice => SceneObject.Find("CameraRefused")?.GetComponent<UINoticeView>()?.ShownText;

    [Fact]
    public void The_machines_cameras_are_listed_by_name_the_one_filming_is_checked_and_a_tap_films_another_at_once_and_keeps_it()
    {
        var session = Session("webcam:1");
        OpenSettings();

        // The fake list holds three entries, but only the webcams get device rows; the simulated
        // desk has its own row, DeskRow.
        Assert.Equal(["webcam:1", "webcam:2"], View.DeviceRows.Select(r => r.Camera));
        var names = View.DeviceRows.Select(r => r.Row.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(["Desk Cam", "Door Cam"], names);
        Assert.True(Checked(Cam + "Device0"));
        Assert.False(Checked(Cam + "Device1") || Checked(Cam + "FileRow") || Checked(Cam + "DeskRow"));
        // The rows below the devices make room for them: none lies over another.
        var rows = new[] { "Device0", "Device1", "FileRow", "PathField", "UseButton", "DeskRow" }
            .Select(n => ((RectTransform)ScreenScene.Screen(UIScreenResourcePath.UISettings)!.Transform.Find(Cam + n)!).GetScreenRect()).ToList();
        // Neighbours may lie below or to the right of one another, so the button may stand beside
        // the path field. Half a pixel of overlap is allowed for rounding.
        for (var i = 1; i < rows.Count; i++) Assert.True(rows[i].YMin >= rows[i - 1].YMax - 0.5f || rows[i].XMin >= rows[i - 1].XMax, $"row {i} overlaps the one above");

        s.Tap(UIScreenResourcePath.UISettings, Cam + "Device1");
        // The answer reaches the frame thread after the camera thread films the new camera.
        Until(() => Settings.GetString(CameraChoices.SettingKey) == "webcam:2", "the second webcam kept");
        Assert.Equal("Door Cam feed", session.Description);

        Assert.Equal("webcam:2", session.Chosen);
        Assert.Equal("webcam:2", Settings.GetString(CameraChoices.SettingKey));
        Assert.Equal("webcam:2", CameraFrameSource.DefaultCamera);
        Assert.True(Checked(Cam + "Device1"));
        Assert.False(Checked(Cam + "Device0"));
        Assert.Null(Notice);

        // The camera filming, chosen again, is left filming (a webcam cannot be opened twice).
        s.Tap(UIScreenResourcePath.UISettings, Cam + "Device1");
        // The fake refuses a webcam that is already open, so reopening this one would bring up a
        // notice within these frames.
        s.App.Step(10);
        Assert.Null(Notice);
        Assert.Equal("Door Cam feed", session.Description);

        s.Tap(UIScreenResourcePath.UISettings, Cam + "DeskRow");
        Until(() => Settings.GetString(CameraChoices.SettingKey) == "sim", "the desk kept");
        Assert.NotNull(session.Desk);
        Assert.True(Checked(Cam + "DeskRow"));
        // The changes made by choice must not be counted as the session falling back to another
        // camera.
        Assert.Equal(0, session.Fallbacks);
    }

    /// <summary>
    /// A null refusal means that the video is accepted. The fake fails a missing and a broken file
    /// with the same kind of message, so the different reasons must be worked out by the app
    /// itself.
    /// </summary>
    public static TheoryData<string, string?> VideoPaths => new()
    {
        { "clip.mp4", null },
        { "missing.mp4", "There is no video file \"missing.mp4\". The camera stays as it was." },
        { "broken.mp4", "\"broken.mp4\" cannot be played: it is not a video, or its format cannot be read. The camera stays as it was." },
        { "", "Type the path of a video file first. The camera stays as it was." },
    };

    [Theory]
    [MemberData(nameof(VideoPaths))]
    public void A_video_path_typed_in_films_at_once_and_is_kept_or_is_refused_with_the_reason_and_the_camera_stays(string name, string? refusal)
    {
        var session = Session("webcam:1");
        // Stored beforehand so that a refusal can be seen to leave it alone; without it, an
        // unchanged setting would just be missing.
        Settings.SetString(CameraChoices.SettingKey, "webcam:1");
        OpenSettings();
        // The empty case stays empty: combined with the folder it would become the folder's path
        // and test something else.
        var path = name.Length > 0 ? Path.Combine(folder, name) : "";

        // The tap gives the field the focus; text typed before that would have nowhere to go.
        s.Tap(UIScreenResourcePath.UISettings, Cam + "PathField");
        s.Input.Type(path);
        s.App.Step(2);
        s.Tap(UIScreenResourcePath.UISettings, Cam + "UseButton");

        if (refusal == null)
        {
            Until(() => Settings.GetString(CameraChoices.SettingKey) == "file:" + path, "the video kept");
            Assert.Equal("video " + name, session.Description);
            Assert.True(Checked(Cam + "FileRow"));
            Assert.False(Checked(Cam + "Device0"));
            Assert.Null(Notice);
            return;
        }
        Until(() => Notice != null, "the refusal");
        Assert.Equal(refusal, Notice);
        // The extra frames give a wrong late change of camera time to show before the old one is
        // confirmed.
        s.App.Step(5);
        Assert.Equal("Desk Cam feed", session.Description);
        Assert.Equal("webcam:1", session.Chosen);
        Assert.Equal("webcam:1", Settings.GetString(CameraChoices.SettingKey));
        Assert.True(Checked(Cam + "Device0"));
        // The notice goes by itself.
        s.Seconds(6.5f);
        Assert.Null(Notice);
    }

    [Fact]
    public void A_dropped_video_becomes_the_camera_and_is_kept_a_dropped_picture_is_left_alone_and_a_bad_one_is_refused()
    {
        var session = Session("webcam:1");
        VideoDropIntake.Install();

        var picture = Path.Combine(folder, "photo.png");
        // The picture holds the very text the fake accepts as a video, so it would open if it were
        // tried; it must be turned away by its name.
        File.WriteAllText(picture, "video");
        s.Input.Drop(picture);
        // Nothing is expected to happen, so there is no condition to wait for and a fixed ten
        // frames are run.
        s.App.Step(10);
        Assert.Equal("Desk Cam feed", session.Description);
        Assert.Null(Notice);

        s.Input.Drop(Path.Combine(folder, "other.mkv"));
        Until(() => Settings.GetString(CameraChoices.SettingKey) == "file:" + Path.Combine(folder, "other.mkv"), "the dropped video kept");
        Assert.Equal("video other.mkv", session.Description);

        s.Input.Drop(Path.Combine(folder, "broken.mp4"));
        Until(() => Notice != null, "the refusal of the broken video");
        Assert.StartsWith("\"broken.mp4\" cannot be played", Notice, StringComparison.Ordinal);
        s.App.Step(5);
        // The camera kept is the video dropped before, not the webcam the session began with.
        Assert.Equal("video other.mkv", session.Description);
        Assert.Equal("file:" + Path.Combine(folder, "other.mkv"), Settings.GetString(CameraChoices.SettingKey));
    }

    [Fact]
    public void Without_a_session_a_choice_is_tried_kept_and_opened_by_the_next_session()
    {
        // With no session running, the trial happens within the call, so setting and default can
        // be checked without a frame.
        CameraSelection.Choose("webcam:2");
        Assert.Equal("webcam:2", Settings.GetString(CameraChoices.SettingKey));
        Assert.Equal("webcam:2", CameraFrameSource.DefaultCamera);
        Assert.True(cameras.AllClosed, "the camera tried is closed again");

        // No listed camera has this id, so the notice can only show the id itself.
        CameraSelection.Choose("webcam:9");
        s.App.Step();
        Assert.Equal("The camera \"webcam:9\" cannot be opened. The camera stays as it was.", Notice);
        // A listed device is named as the list names it; it is busy while the first trial has it.
        using (var busy = CameraDevices.Current.Open("webcam:1", "", false))
            CameraSelection.Choose("webcam:1");
        s.App.Step();
        Assert.Equal("The camera \"Desk Cam\" cannot be opened. The camera stays as it was.", Notice);
        // Neither of the two refusals may replace the choice that worked.
        Assert.Equal("webcam:2", Settings.GetString(CameraChoices.SettingKey));

        var session = Session("");
        Assert.Equal("Door Cam feed", session.Description);
    }

    [Fact]
    public void Asking_again_for_permissions_forgets_every_answer_and_says_so()
    {
        // Two different stored answers are set up, so that the reset is shown to clear both and
        // not just a refusal.
        Settings.SetString(RecorderPluginStandIn.KeyOf(Permission.CAMERA), RecorderPluginStandIn.Never);
        Settings.SetString(RecorderPluginStandIn.KeyOf(Permission.RECORD_AUDIO), RecorderPluginStandIn.Refused);
        OpenSettings();
        var done = ScreenScene.Screen(UIScreenResourcePath.UISettings)!.Transform.Find(Page + "Permissions/Done")!.SceneObject;
        Assert.False(done.ActiveSelf);

        s.Tap(UIScreenResourcePath.UISettings, Page + "Permissions/ResetButton");

        Assert.False(Settings.HasKey(RecorderPluginStandIn.KeyOf(Permission.CAMERA)));
        Assert.False(Settings.HasKey(RecorderPluginStandIn.KeyOf(Permission.RECORD_AUDIO)));
        Assert.True(done.ActiveSelf);
        Assert.Equal("Done: the app will ask again before it uses the camera or the microphone.", done.GetComponent<Text>()!.Value);
    }

    /// <summary>Two webcams by name; a video file is one whose text is "video", anything else cannot be read.</summary>
    private sealed class FakeCameras : ICameraDevices
    {
        private static readonly Dictionary<string, string> Webcams = new() { ["webcam:1"] = "Desk Cam", ["webcam:2"] = "Door Cam" };
        /// <summary>
        /// Guarded by its own lock, because cameras are opened on camera threads while the test
        /// thread asks whether they are closed.
        /// </summary>
        private readonly List<PlainCamera> opened = [];

        /// <summary>
        /// True also when none was opened. The simulated desk is not counted, since Open returns it
        /// without adding it to the list.
        /// </summary>
        public bool AllClosed
        {
            get
            {
                lock (opened) return opened.All(c => c.Disposed);
            }
        }

        public IReadOnlyList<CameraChoice> List() =>
            [.. Webcams.Select(w => new CameraChoice(w.Key, w.Value)), new CameraChoice("sim", "Simulated desk")];

        public bool IsPresent(string camera) => true;

        /// <summary>
        /// Cases are tried in order: a known webcam, a readable video, any other "file:" name, the
        /// desk, then failure. The readable video must come before the general "file:" case, which
        /// throws. The last two parameters play no part here.
        /// </summary>
        public IFrameSource Open(string camera, string cardsDirectory, bool portraitDesk)
        {
            PlainCamera made;
            if (Webcams.TryGetValue(camera, out var name))
            {
                // As a real webcam: busy while it is open.
                lock (opened)
                    if (opened.Any(c => c.Description == name + " feed" && !c.Disposed)) throw new FrameSourceException($"{camera} is busy");
                made = new PlainCamera(name + " feed");
            }
            else if (CameraSelection.VideoPathOf(camera) is { } path && File.Exists(path) && File.ReadAllText(path) == "video") made = new PlainCamera("video " + Path.GetFileName(path));
            else if (camera.StartsWith("file:", StringComparison.Ordinal)) throw new FrameSourceException($"video file '{camera[5..]}' cannot be read");
            else if (camera == "sim") return SimulatedDesk.FromDirectory(Path.Combine(ArScene.RepositoryAssets, "Cards"));
            else throw new FrameSourceException($"no {camera}");
            // Recorded so that a later Open can find the camera busy and AllClosed can check it
            // was released.
            lock (opened) opened.Add(made);
            return made;
        }
    }

    private sealed class PlainCamera(string description) : IFrameSource
    {
        private long index;

        public bool Disposed { get; private set; }

        public string Description => description;

        public int Width => 64;

        public int Height => 48;

        public double FrameRate => 30;

        /// <summary>
        /// Gives black frames whose buffer must match Width and Height: 64 x 48 x 3 is 9216 bytes.
        /// The time comes from the frame's index, not the clock, so frame 30 is stamped 1 s however
        /// fast it was read. The short sleep keeps an unpaced reader from spinning.
        /// </summary>
        public CameraFrame Read()
        {
            Thread.Sleep(5);
            var i = index++;
            return new CameraFrame(new byte[64 * 48 * 3], 64, 48, i, TimeSpan.FromSeconds(i / 30.0));
        }

        /// <summary>
        /// Nothing is released; the flag alone makes the webcam available again to Open.
        /// </summary>
        public void Dispose() => Disposed = true;
    }
}

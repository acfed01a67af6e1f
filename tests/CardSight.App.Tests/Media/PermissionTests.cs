/*
 * Checks how permission requests are asked, answered, stored and queued. The constructor installs
 * the real consent service and a media platform with a camera device, since the rig alone would
 * not bring up a dialog. A test sends a request with three reactions, answers through the open
 * dialog or by request code, and steps frames until a reaction is recorded. Service, platform and
 * request codes are static state, so tests set or read them instead of assuming a value.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Media;

/// <summary>A media platform whose camera is a device, with or without one attached.</summary>
internal sealed class WebcamMedia(bool attached) : IMediaPlatform
{
    /// <summary>
    /// Folders are passed on to the data folder platform, so files land where the rig looks for
    /// them.
    /// </summary>
    public string PhotoFolder => DataFolderMedia.Instance.PhotoFolder;
    public string RecordingFolder => DataFolderMedia.Instance.RecordingFolder;
    public string PicturesFolder(string album) => DataFolderMedia.Instance.PicturesFolder(album);
    public string VideosFolder(string album) => DataFolderMedia.Instance.VideosFolder(album);
    /// <summary>
    /// The only member that depends on attached: with none, the list is empty while CameraIsDevice
    /// stays true, and that pair means a missing webcam.
    /// </summary>
    public IReadOnlyList<string> CameraNames => attached ? ["Test Webcam"] : [];
    public IReadOnlyList<string> MicrophoneNames => ["Test Microphone"];
    public bool CameraIsDevice => true;
    public List<string> Opened { get; } = [];
    public void OpenFolder(string folder) => Opened.Add(folder);
    public bool CopyPicture(string path) => false;
    public void CopyText(string text) => Application.Clipboard = text;
}

public sealed class PermissionTests : IDisposable
{
    private readonly CaptureRig rig = new();

    public PermissionTests()
    {
        // The dialog is built from this template, which the rig does not copy.
        foreach (var t in new[] { "Prefabs/UI/UIPermissionConsent.json" })
            rig.App.WriteResource(t, File.ReadAllText(Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources", t)));
        PermissionManager.Service = AndroidPermissionService.Instance;
        MediaPlatform.Current = new WebcamMedia(attached: true);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Null while no dialog is open. Looked up on each use, because a later question may be shown
    /// by another object.
    /// </summary>
    private static UIPermissionConsentView? Dialog => SceneObject.Find("UIPermissionConsent")?.GetComponent<UIPermissionConsentView>();

    private sealed class Reactions
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Builds a request whose reactions only note tag and answer, such as "cam:allow", so one
        /// list shows which request was answered, how and in what order.
        /// </summary>
        public PermissionData For(Permission p, string tag) =>
            new(p, () => Got.Add(tag + ":allow"), () => Got.Add(tag + ":deny"), () => Got.Add(tag + ":never"));
    }

    /// <summary>
    /// The dialog's choices are 1 to allow, 0 to deny and -1 to deny for good. Each maps to one
    /// reaction, one status and one stored word.
    /// </summary>
    [Theory]
    [InlineData(1, "cam:allow", PermissionRequestStatus.Allow, "allow")]
    [InlineData(0, "cam:deny", PermissionRequestStatus.Deny, "deny")]
    [InlineData(-1, "cam:never", PermissionRequestStatus.DenyAndNeverAskAgain, "never")]
    public void Each_answer_of_the_consent_dialog_runs_its_reaction_on_the_main_thread_and_is_stored(int choice, string reaction, PermissionRequestStatus after, string stored)
    {
        // Before any answer the status is already Deny, so the row for 0 differs from the start
        // only by its reaction and the stored word.
        Assert.Equal(PermissionRequestStatus.Deny, PermissionManager.PermissionStatus(Permission.CAMERA));
        var r = new Reactions();
        // The test thread steps the frames and so acts as the main thread; -1 stands for no
        // reaction yet.
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        PermissionManager.RequestPermission(new PermissionData(Permission.CAMERA,
            () => { ranOn = Environment.CurrentManagedThreadId; r.Got.Add("cam:allow"); },
            () => { ranOn = Environment.CurrentManagedThreadId; r.Got.Add("cam:deny"); },
            () => { ranOn = Environment.CurrentManagedThreadId; r.Got.Add("cam:never"); }));
        Assert.NotNull(Dialog);
        Assert.Equal(Permission.CAMERA, Dialog!.Asked);
        Dialog.Choose(choice);
        rig.StepUntil(() => r.Got.Count > 0, 5, "the answer");
        Assert.Equal([reaction], r.Got);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(after, PermissionManager.PermissionStatus(Permission.CAMERA));
        Assert.Equal(stored, Settings.GetString("permission_CAMERA"));
    }

    [Fact]
    public void A_permission_refused_for_good_is_answered_without_asking_until_it_is_reset()
    {
        var r = new Reactions();
        PermissionManager.RequestPermission(r.For(Permission.RECORD_AUDIO, "mic"));
        Dialog!.Choose(-1);
        rig.StepUntil(() => r.Got.Count == 1, 5, "the first answer");
        // Gives the answered dialog time to go; otherwise the check for no dialog below could find
        // the old one.
        rig.App.Step(2);
        // The stored refusal answers this request: no dialog opens, yet the never reaction still
        // runs, so a caller is not left waiting.
        PermissionManager.RequestPermission(r.For(Permission.RECORD_AUDIO, "mic"));
        Assert.Null(Dialog);
        rig.StepUntil(() => r.Got.Count == 2, 5, "the second answer");
        Assert.Equal(["mic:never", "mic:never"], r.Got);

        RecorderPluginStandIn.ResetConsent(Permission.RECORD_AUDIO);
        // Resetting brings back plain Deny, the state in which a request may open the dialog
        // again.
        Assert.Equal(PermissionRequestStatus.Deny, PermissionManager.PermissionStatus(Permission.RECORD_AUDIO));
        PermissionManager.RequestPermission(r.For(Permission.RECORD_AUDIO, "mic"));
        Assert.NotNull(Dialog);
    }

    [Fact]
    public void Two_requests_get_codes_n_and_n_plus_1_and_each_answer_runs_only_its_own_reaction_and_an_unknown_code_is_ignored()
    {
        // Read instead of assumed, because the static counter may have moved in earlier tests.
        var n = AndroidPermissionsManager.NextRequestCode;
        var r = new Reactions();
        PermissionManager.RequestPermission(r.For(Permission.CAMERA, "first"));
        PermissionManager.RequestPermission(r.For(Permission.RECORD_AUDIO, "second"));
        Assert.Equal(n + 2, AndroidPermissionsManager.NextRequestCode);
        // Answered in reverse order to show that codes, not positions, select the reaction. The
        // second answer to n + 1 finds its request used up, and n + 7 was never issued, so both
        // are ignored.
        AndroidPermissionsManager.OnPermissionRequest(n + 1, PermissionRequestStatus.Deny);
        AndroidPermissionsManager.OnPermissionRequest(n + 1, PermissionRequestStatus.Allow);
        AndroidPermissionsManager.OnPermissionRequest(n + 7, PermissionRequestStatus.Allow);
        AndroidPermissionsManager.OnPermissionRequest(n, PermissionRequestStatus.Allow);
        Assert.Equal(["second:deny", "first:allow"], r.Got);
    }

    /// <summary>
    /// Columns are webcam platform, attached, permission and expected status. A camera device
    /// starts as Deny whether attached or not, while a camera that is no device is allowed from the
    /// start.
    /// </summary>
    public static TheoryData<bool, bool, Permission, PermissionRequestStatus> Stand_in_states => new()
    {
        // Storage is always granted; the camera of a simulated desk or a file needs no consent.
        { true, true, Permission.WRITE_EXTERNAL_STORAGE, PermissionRequestStatus.Allow },
        { true, true, Permission.READ_EXTERNAL_STORAGE, PermissionRequestStatus.Allow },
        { false, false, Permission.CAMERA, PermissionRequestStatus.Allow },
        { true, true, Permission.CAMERA, PermissionRequestStatus.Deny },
        { true, false, Permission.CAMERA, PermissionRequestStatus.Deny },
        { false, false, Permission.RECORD_AUDIO, PermissionRequestStatus.Deny },
    };

    [Theory]
    [MemberData(nameof(Stand_in_states))]
    public void Permissions_start_as_a_desktop_has_them(bool webcam, bool attached, Permission p, PermissionRequestStatus expected)
    {
        // Without a webcam the platform is set to null, and the expected rows are those of a
        // camera that is not a device.
        MediaPlatform.Current = webcam ? new WebcamMedia(attached) : null!;
        Assert.Equal(expected, PermissionManager.PermissionStatus(p));
    }

    [Fact]
    public void A_webcam_that_is_not_attached_is_refused_without_a_dialog_even_after_consent()
    {
        // Consent is stored first to prove that it does not outweigh a missing device: the request
        // still ends in deny, with no question asked.
        Settings.SetString("permission_CAMERA", "allow");
        MediaPlatform.Current = new WebcamMedia(attached: false);
        var r = new Reactions();
        PermissionManager.RequestPermission(r.For(Permission.CAMERA, "cam"));
        Assert.Null(Dialog);
        rig.StepUntil(() => r.Got.Count == 1, 5, "the answer");
        Assert.Equal(["cam:deny"], r.Got);
    }

    [Fact]
    public void Requests_while_the_dialog_is_open_wait_their_turn()
    {
        var r = new Reactions();
        PermissionManager.RequestPermission(r.For(Permission.CAMERA, "cam"));
        // Made while the camera question is open, so it must not replace that dialog; the check
        // below still finds CAMERA.
        PermissionManager.RequestPermission(r.For(Permission.RECORD_AUDIO, "mic"));
        Assert.Equal(Permission.CAMERA, Dialog!.Asked);
        Dialog.Choose(1);
        // One frame is enough for the next waiting question to appear once the first is answered.
        rig.App.Step();
        Assert.Equal(Permission.RECORD_AUDIO, Dialog!.Asked);
        Dialog.Choose(0);
        rig.StepUntil(() => r.Got.Count == 2, 5, "both answers");
        Assert.Equal(["cam:allow", "mic:deny"], r.Got);
    }
}

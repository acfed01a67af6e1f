/*
 * Drives the share pop-up, the share sheet and the permission screens from the repository's own
 * prefab files, inside a CaptureRig. The constructor copies those prefabs into the rig and puts a
 * recorder in ShareSheet.Opener, so a share is noted in a list and nothing is opened. A test then
 * opens a screen through the instantiate event, presses buttons by their path in the prefab, and
 * steps frames until the screen has reacted.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Media;

public sealed class ShareAndScreensTests : IDisposable
{
    private readonly CaptureRig rig = new();
    private readonly List<(IReadOnlyList<string> Files, string Text)> shared = [];

    public ShareAndScreensTests()
    {
        foreach (var t in new[] { "Prefabs/UI/UIPermissionConsent.json", "Prefabs/UI/UIRequestPermission.json", "Prefabs/UI/UIPermissionDeny.json", "Prefabs/UI/UISharePopUp.json", "Prefabs/UI/UIShareSheet.json" })
            rig.App.WriteResource(t, File.ReadAllText(Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources", t)));
        ShareSheet.Opener = (files, text) => shared.Add((files, text));
    }

    public void Dispose()
    {
        // The opener is static; left in place, it would go on adding to the list of a finished
        // test.
        ShareSheet.Opener = null;
        rig.Dispose();
    }

    /// <summary>
    /// Dispatches the event the application uses for its screens, then steps one frame so the new
    /// screen can start before a test looks for it.
    /// </summary>
    private void Open(string path, object? data = null)
    {
        rig.App.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(path, data));
        rig.App.Step();
    }

    private static bool Exists(string name) => SceneObject.Find(name) != null;

    /// <summary>
    /// Invokes the button's handler directly, without pointer input. A renamed prefab node ends in
    /// a null reference here, because the null-forgiving marks check nothing at run time.
    /// </summary>
    private static void Click(string screen, string path) =>
        SceneObject.Find(screen)!.Transform.Find(path)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void Share_saves_the_photo_again_first_then_hands_its_file_and_text_to_the_sheet_and_closes_the_popup()
    {
        rig.TakePhoto();
        var path = ScreenshotModel.PhotoPath;
        // With the file gone, only a new save during sharing can make it exist again.
        File.Delete(path);
        Open(UIScreenResourcePath.UISharePopUp);
        var photo = SceneObject.Find("UISharePopUp")!.GetComponent<UISharePopUpView>()!.photo!;
        Assert.Same(ScreenshotModel.Photo, photo.Sprite!.Texture);
        var fileWhenShared = false;
        // Replaces the recorder to look for the file at the moment of the hand-over; a check after
        // the test's steps could not prove the order.
        ShareSheet.Opener = (files, text) =>
        {
            fileWhenShared = File.Exists(path);
            shared.Add((files, text));
        };
        Click("UISharePopUp", "BottomBar/ShareButton");
        rig.StepUntil(() => !Exists("UISharePopUp"), 5, "the popup to close");
        Assert.True(fileWhenShared);
        var (files, text) = Assert.Single(shared);
        Assert.Equal([path], files);
        Assert.Equal(ScreenshotModel.Text, text);
    }

    [Fact]
    public void Without_a_photo_sharing_sends_only_the_text_and_the_back_key_closes_the_popup_without_sharing()
    {
        rig.App.Dispatch(EventGlobal.E_DoShare);
        // No frame is stepped in between, so the share must be recorded by the time Dispatch
        // returns.
        var (files, text) = Assert.Single(shared);
        Assert.Empty(files);
        Assert.Equal(ScreenshotModel.Text, text);
        Open(UIScreenResourcePath.UISharePopUp);
        rig.App.Dispatch(EventGlobal.E_AppBackButton);
        rig.StepUntil(() => !Exists("UISharePopUp"), 5, "the popup to close");
        // The one entry is still the share made at the start, so closing by the back key added
        // none.
        Assert.Single(shared);
    }

    [Fact]
    public void The_share_sheet_copies_text_and_path_and_opens_only_the_album_folder()
    {
        var media = new WebcamMedia(attached: true);
        MediaPlatform.Current = media;
        rig.TakePhoto();
        UIShareSheetView.Open([ScreenshotModel.PhotoPath], "hello");
        rig.App.Step();
        Click("UIShareSheet", "Sheet/CopyTextButton");
        Assert.Equal("hello", rig.App.Platform.Clipboard);
        // Gives the sheet two frames to go before it is opened afresh for the next button.
        rig.App.Step(2);
        UIShareSheetView.Open([ScreenshotModel.PhotoPath], "hello");
        rig.App.Step();
        Click("UIShareSheet", "Sheet/CopyPictureButton");
        // This machine cannot put a picture on the clipboard: the path goes there instead.
        Assert.Equal(ScreenshotModel.PhotoPath, rig.App.Platform.Clipboard);
        rig.App.Step(2);
        UIShareSheetView.Open([ScreenshotModel.PhotoPath], "hello");
        rig.App.Step();
        Click("UIShareSheet", "Sheet/OpenFolderButton");
        // The list holds the album folder alone, so neither copy button opened anything.
        Assert.Equal([media.PicturesFolder(ScreenshotModel.Title)], media.Opened);
        rig.App.Step(2);
        Assert.False(Exists("UIShareSheet"));
    }

    [Fact]
    public void The_request_screen_shows_its_header_in_capitals_and_a_grant_closes_it_and_runs_the_success_action()
    {
        PermissionManager.Service = AndroidPermissionService.Instance;
        MediaPlatform.Current = new WebcamMedia(attached: true);
        var ran = new List<string>();
        // Each callback records its own word, so the later comparison with a single "ok" also
        // proves that neither refusal action ran.
        Open(UIScreenResourcePath.UIRequestPermission, new RequestPermissionModel(Permission.RECORD_AUDIO, () => ran.Add("ok"), () => ran.Add("deny"), () => ran.Add("never")));
        var view = SceneObject.Find("UIRequestPermission")!.GetComponent<UIRequestPermissionView>()!;
        Assert.Equal(view.HeaderText!.Value.ToUpperInvariant(), view.HeaderText.Value);
        Assert.Contains("MICROPHONE", view.HeaderText.Value, StringComparison.Ordinal);
        Click("UIRequestPermission", "Panel/GetPermissionButton");
        SceneObject.Find("UIPermissionConsent")!.GetComponent<UIPermissionConsentView>()!.Choose(1);
        rig.StepUntil(() => ran.Count == 1, 5, "the success action");
        rig.App.Step(2);
        Assert.Equal(["ok"], ran);
        Assert.False(Exists("UIRequestPermission"));
    }

    [Fact]
    public void The_refused_for_good_screen_notices_a_grant_made_in_the_settings_within_about_half_a_second()
    {
        PermissionManager.Service = AndroidPermissionService.Instance;
        MediaPlatform.Current = new WebcamMedia(attached: true);
        // Stored before the screen opens, so the permission counts as refused for good; the later
        // "allow" plays the user's change in the settings.
        Settings.SetString("permission_CAMERA", "never");
        var ran = 0;
        Open(UIScreenResourcePath.UIPermissionDeny, new RequestPermissionModel(Permission.CAMERA, () => ran++, null, null));
        Click("UIPermissionDeny", "Panel/SettingsButton");
        // The second press checks that pressing twice does not make the success action run twice.
        Click("UIPermissionDeny", "Panel/SettingsButton");
        // Frames of the app's own time, not wall-clock time: on a busy machine fewer frames fit in a real second.
        rig.App.Step(21);
        Assert.True(Exists("UIPermissionDeny"));
        Settings.SetString("permission_CAMERA", "allow");
        // At 30 frames a second this is one second, about twice the expected delay, whereas the 21
        // frames before it showed the screen staying open while the permission was refused.
        rig.App.Step(30);
        Assert.False(Exists("UIPermissionDeny"));
        Assert.Equal(1, ran);
    }
}

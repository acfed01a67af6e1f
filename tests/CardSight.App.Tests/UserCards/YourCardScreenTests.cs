/*
 * Drives the screen as a user would, through buttons, keys, dropped files and its name field, then
 * checks its state and texts, the card store, the print folder and the tracker events. The
 * constructor links the shipped resources into the scene, unlocks two contents and starts
 * recording stop and start events; stored cards and settings a test needs must be in place before
 * the screen opens. OpenEmpty opens it and redirects its printing, OpenWith adds a picture, and
 * Settle steps frames until the worker has judged it. Expected messages come from the view's own
 * texts, so no wording is fixed here.
 */
using System.Globalization;
using CardSight.App.Tests.Tracking;
using CardSight.Engine;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.App.Tests.UserCards;

/// <summary>
/// The "Your card" screen on the shipped template, over a running AR session with its user-card target source:
/// what it shows for a picture, what a refusal leaves behind (nothing), and what a confirm makes (a stored card,
/// a target of the running tracker, the printable files).
/// </summary>
public sealed class YourCardScreenTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("cardsight-yourcard-").FullName;
    private readonly VirtualInput input = new();
    private readonly ArScene scene;
    /// <summary>
    /// Scanning events in the order they were sent: "stop" when a screen pauses the tracker,
    /// "start" when it lets it go on.
    /// </summary>
    private readonly List<string> tracker = [];

    public YourCardScreenTests()
    {
        scene = new ArScene(resources: h =>
        {
            foreach (var linked in new[] { "Prefabs/UI", "Languages", "Sprites/ui", "Sprites/icons", "Sprites/Collection", "Audio" })
            {
                var target = Path.Combine(h.ResourceDir, linked);
                // A symbolic link can't be made in a folder that doesn't exist, so for
                // "Prefabs/UI" the folder "Prefabs" has to be created first.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                Directory.CreateSymbolicLink(target, Path.Combine(ArScene.RepositoryAssets, "Resources", linked));
            }
        }, input: input);
        // The screen offers unlocked contents only. These two flags give it the robot and the
        // lotus, while a content such as the car stays locked.
        Settings.SetInt("robot_open", 1);
        Settings.SetInt("lotus_open", 1);
        // The listeners are in place before any screen opens, so the first pause is recorded too.
        scene.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StopImageTracker), () => tracker.Add("stop"));
        scene.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartImageTracker), () => tracker.Add("start"));
    }

    public void Dispose()
    {
        // The scene is disposed first because its screen reads pictures from this folder and
        // prints into it.
        scene.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Nothing here creates this folder, so its mere existence shows that the screen has printed.
    /// </summary>
    private string Prints => Path.Combine(dir, "prints");

    private string CardsFolder => Path.Combine(scene.App.DataDir, UserCardStore.FolderName);

    /// <summary>
    /// Takes over the Mat and disposes it after writing. OpenCV chooses the file format by the
    /// extension in the name.
    /// </summary>
    private string Picture(string name, Mat picture)
    {
        var path = Path.Combine(dir, name);
        Assert.True(Cv2.ImWrite(path, picture));
        picture.Dispose();
        return path;
    }

    /// <summary>
    /// The seed decides both the picture and the file name, so different seeds don't overwrite each
    /// other within a test.
    /// </summary>
    private string Good(int seed = 70) => Picture($"good{seed}.png", SimulatedDesk.DistractorPicture(seed, 1600, 1200));

    private string Weak()
    {
        // Broad soft stripes: a picture, but nothing for the tracker to hold on to.
        var plain = new Mat(1000, 800, MatType.CV_8UC3, new Scalar(180, 170, 160));
        // Four filled stripes, 120 high, start at 0, 250, 500 and 750. No channel differs from the
        // ground by more than 30 levels, which leaves only a few faint straight edges.
        for (var y = 0; y < 1000; y += 250) Cv2.Rectangle(plain, new OpenCvSharp.Rect(0, y, 800, 120), new Scalar(150, 160, 175), -1);
        return Picture("weak.png", plain);
    }

    /// <summary>
    /// Finds the screen by the object name taken from its template path. Null means that it isn't
    /// open, which is how the tests check that it has closed.
    /// </summary>
    private static UIYourCardView? Screen() =>
        SceneObject.Find(UIScreenResourcePath.GetFileName(UIYourCardView.TemplatePath))?.GetComponent<UIYourCardView>();

    /// <summary>Opens the screen as the collection's button does (no picture) and points its printing at a folder of the test.</summary>
    private UIYourCardView OpenEmpty()
    {
        scene.Open(UIYourCardView.TemplatePath);
        scene.App.Step(2);
        var view = Screen() ?? throw new InvalidOperationException("the screen did not open");
        view.PrintFolder = Prints;
        return view;
    }

    /// <summary>
    /// Returns once the picture has been judged, which may leave the view showing a card or, for a
    /// refused file, back in choosing.
    /// </summary>
    private UIYourCardView OpenWith(string picture)
    {
        var view = OpenEmpty();
        view.OpenPicture(picture);
        Settle(view);
        return view;
    }

    // The picture is looked at on a worker: frames go on until it is done.
    private void Settle(UIYourCardView view)
    {
        // The limit is in real time because the worker's progress doesn't depend on the number of
        // frames stepped; the short sleep leaves it time to run. When the view isn't checking, the
        // loop ends at once.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (view.Current == UIYourCardView.State.Checking)
        {
            Assert.True(DateTime.UtcNow < deadline, "the picture was not looked at within 30 s");
            scene.App.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Looks the expected message up in the view's texts and fills in its argument. A key without
    /// text fails here by name, instead of matching an empty label.
    /// </summary>
    private static string Text(UIYourCardView view, string key, string? arg = null)
    {
        var text = view.texts.GetText(key);
        Assert.False(string.IsNullOrEmpty(text), key);
        return arg == null ? text : string.Format(CultureInfo.InvariantCulture, text, arg);
    }

    private void AssertNothingWritten()
    {
        // An index file without cards is accepted; only a stored card counts as written. The store
        // is opened only if the index exists.
        Assert.False(File.Exists(Path.Combine(CardsFolder, UserCardStore.IndexFileName)) && UserCardStore.ForDataFolder(scene.App.DataDir).Cards.Count > 0);
        // The folder is tested first because enumerating a folder that doesn't exist throws.
        Assert.False(Directory.Exists(CardsFolder) && Directory.EnumerateFiles(CardsFolder, "*.etd").Any());
        Assert.False(Directory.Exists(Prints));
    }

    [Fact]
    public void A_good_picture_shows_the_card_its_overlay_rating_and_the_unlocked_contents_and_pauses_scanning()
    {
        var view = OpenWith(Good());

        Assert.Equal(UIYourCardView.State.Card, view.Current);
        Assert.True(view.CardLayer!.ActiveSelf);
        Assert.False(view.ChooseLayer!.ActiveSelf);
        // The source is 1600 by 1200, wider than high, yet the card comes out upright at a size of
        // its own.
        Assert.Equal((744, 1039), (view.CardImage!.Sprite!.Texture.Width, view.CardImage.Sprite.Texture.Height));
        Assert.Equal(view.Draft!.Rating.Score.ToString(CultureInfo.InvariantCulture), view.ScoreText!.Value);
        Assert.Equal(Text(view, "UIYourCard_VerdictGood"), view.VerdictText!.Value);
        Assert.True(view.ConfirmButton!.Interactable);
        Assert.Equal(string.Empty, view.MessageText!.Value);
        // Inactive children are left out, so this is the list a user sees. The lotus is already
        // chosen although the test never calls Choose.
        var tiles = view.ContentContainer!.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf).Select(o => o.Name);
        Assert.Equal(["lotus", "robot"], tiles);
        Assert.Equal("lotus", view.ChosenContent);

        Assert.False(view.OverlayImage!.SceneObject.ActiveSelf);
        // After the press the label offers the way back to the card, so it names what the next
        // press does and not what is shown.
        view.OverlayButton!.OnClick.Invoke();
        Assert.True(view.OverlayImage.SceneObject.ActiveSelf);
        Assert.Equal(Text(view, "UIYourCard_ShowCard"), view.OverlayLabel!.GetComponent<Text>()!.Value);
        Assert.Equal(["stop"], tracker);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other input valid. The name " taken " collides with
    /// the stored "Taken", so names are compared trimmed and without regard to case, and the
    /// message quotes the trimmed form of what was typed. U+202E is the control character that
    /// reverses the direction of the text after it.
    /// </summary>
    public static TheoryData<string, string?, string, string?> RequestRefusals => new()
    {
        // typed name, chosen content, the text's key, what it names
        { "   ", "robot", "UIYourCard_NameMissing", null },
        { "Card_find", "robot", "UIYourCard_BadName", null },
        { "Evil\u202Eeman", "robot", "UIYourCard_BadName", null },
        { " taken ", "robot", "UIYourCard_NameTaken", "taken" },
        { "Fine", "car", "UIYourCard_ContentLocked", "Car" },
        { "Fine", null, "UIYourCard_ChooseContent", null },
    };

    [Theory]
    [MemberData(nameof(RequestRefusals))]
    public void A_refused_name_or_content_is_said_on_the_screen_and_nothing_is_written(string name, string? content, string key, string? subject)
    {
        // The subject has two uses: it is the argument of the expected message, and the value
        // "taken" also asks for a stored card of that name.
        var store = UserCardStore.ForDataFolder(scene.App.DataDir);
        if (subject == "taken")
        {
            // Seed 91 differs from the 70 of the picture opened below, so the refusal can only be
            // about the name and not about a likeness.
            using var other = UserCardPicture.FromPicture(SimulatedDesk.DistractorPicture(91), "other");
            store.Add("Taken", "robot", other);
        }
        if (content == null)
        {
            // Nothing unlocked yet: nothing to choose from.
            Settings.SetInt("robot_open", 0);
            Settings.SetInt("lotus_open", 0);
        }
        // One in the case with a stored card, otherwise zero; the refused confirm must leave the
        // count as it was.
        var before = store.Cards.Count;
        var view = OpenWith(Good());
        view.NameField!.Text = name;
        if (content != null) view.Choose(content);
        Assert.Equal(content == null, view.NoContentText!.ActiveSelf);

        view.ConfirmButton!.OnClick.Invoke();
        scene.App.Step();

        Assert.Equal(Text(view, key, subject == "taken" ? "taken" : subject), view.MessageText!.Value);
        Assert.Equal(UIYourCardView.State.Card, view.Current);
        Assert.Equal(before, UserCardStore.ForDataFolder(scene.App.DataDir).Cards.Count);
        Assert.False(Directory.Exists(Prints));
        Assert.Null(view.Made);
    }

    [Fact]
    public void A_weak_picture_shows_its_reasons_and_cannot_be_confirmed()
    {
        var view = OpenWith(Weak());

        Assert.Equal(UIYourCardView.State.Card, view.Current);
        Assert.Equal(Text(view, "UIYourCard_VerdictWeak"), view.VerdictText!.Value);
        Assert.Contains(Text(view, "UIYourCard_ReasonPlain"), view.ReasonsText!.Value, StringComparison.Ordinal);
        Assert.Equal(Text(view, "UIYourCard_TooWeak"), view.MessageText!.Value);
        Assert.False(view.ConfirmButton!.Interactable);

        // With a valid name the picture is the only ground left for refusing. Confirm is called
        // directly, past the disabled button, to show that the method itself refuses too.
        view.NameField!.Text = "Plain";
        view.Confirm();
        scene.App.Step();
        Assert.Equal(Text(view, "UIYourCard_TooWeak"), view.MessageText.Value);
        AssertNothingWritten();
    }

    [Fact]
    public void A_picture_like_a_card_of_ones_own_is_refused_naming_that_card()
    {
        var good = Good(77);
        // Stored before the screen opens, from the very file that is opened next, so the two
        // pictures are as alike as can be.
        using (var picture = UserCardPicture.Load(good)) UserCardStore.ForDataFolder(scene.App.DataDir).Add("Holiday", "robot", picture);

        var view = OpenWith(good);

        Assert.Equal(Text(view, "UIYourCard_TooAlikeOwn", "Holiday"), view.MessageText!.Value);
        Assert.Equal(Text(view, "UIYourCard_VerdictAlike"), view.VerdictText!.Value);
        Assert.False(view.ConfirmButton!.Interactable);
        // A new name rules out a name clash: the refusal rests on the picture. The single card
        // found afterwards is the one stored at the start.
        view.NameField!.Text = "Again";
        view.Confirm();
        Assert.Single(UserCardStore.ForDataFolder(scene.App.DataDir).Cards);
        Assert.False(Directory.Exists(Prints));
    }

    /// <summary>
    /// The text file and "fake.png" get the same contents, so a picture's extension doesn't help.
    /// The tiny picture is a real one of 200 by 150, and "missing.png" is never created, having no
    /// case in the switch.
    /// </summary>
    public static TheoryData<string, string> FileRefusals => new()
    {
        { "notes.txt", "UIYourCard_NotAPicture" },
        { "fake.png", "UIYourCard_NotAPicture" },
        { "tiny.png", "UIYourCard_PictureSize" },
        { "missing.png", "UIYourCard_NoFile" },
    };

    [Theory]
    [MemberData(nameof(FileRefusals))]
    public void A_file_that_cannot_be_a_card_keeps_the_choosing_state_with_the_reason(string file, string key)
    {
        var path = Path.Combine(dir, file);
        switch (file)
        {
            case "notes.txt":
            case "fake.png":
                File.WriteAllText(path, "not a picture at all");
                break;
            case "tiny.png":
                Picture(file, SimulatedDesk.DistractorPicture(5, 200, 150));
                break;
        }
        var view = OpenWith(path);

        Assert.Equal(UIYourCardView.State.Choosing, view.Current);
        Assert.True(view.ChooseLayer!.ActiveSelf);
        Assert.Equal(Text(view, key), view.ChooseMessage!.Value);
        AssertNothingWritten();
    }

    [Fact]
    public void Confirming_stores_the_card_makes_it_a_target_of_the_running_tracker_prints_it_and_closes_back_to_scanning()
    {
        var view = OpenWith(Good());
        view.NameField!.Text = "  Holiday ";
        view.Choose("robot");

        view.ConfirmButton!.OnClick.Invoke();

        // No frame is stepped between the click and this check, so the card is stored within the
        // click itself. The typed spaces are gone, and the target name joins the card's number and
        // its content: 7001 and robot.
        var card = Assert.Single(UserCardStore.ForDataFolder(scene.App.DataDir).Cards);
        Assert.Equal(("Holiday", "7001_robot"), (card.Name, card.TargetName));
        var target = scene.Loaded("7001_robot");
        Assert.Same(scene.Tracker, target.Tracker);
        Assert.Equal(UIYourCardView.State.Printing, view.Current);

        // The click leaves the view in Printing; the files are finished later, so frames go on
        // under a real time limit as in Settle.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (view.Current != UIYourCardView.State.Done)
        {
            Assert.True(DateTime.UtcNow < deadline, "the printable files were not written within 30 s");
            scene.App.Step();
            Thread.Sleep(2);
        }
        Assert.True(File.Exists(Path.Combine(Prints, "card-7001.png")) && File.Exists(Path.Combine(Prints, "card-7001.pdf")));
        Assert.Equal(Text(view, "UIYourCard_Done", Prints), view.MessageText!.Value);
        Assert.False(view.ConfirmButton.SceneObject.ActiveSelf);
        Assert.True(view.DoneButton!.SceneObject.ActiveSelf);
        Assert.Contains("7001_robot", scene.Tracker.KnownTargetNames);

        // At 30 steps to the second this runs one second past the time the finished message stays,
        // after which the screen has closed by itself.
        scene.App.Step((int)((UIYourCardView.DoneSeconds + 1) * 30));
        Assert.Null(Screen());
        Assert.Equal(["stop", "start"], tracker);
        // The name a user gives a card must not turn up in the captured log messages.
        Assert.DoesNotContain(scene.App.Capture.Messages, m => m.Contains("Holiday", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancel_closes_back_to_scanning_and_writes_nothing()
    {
        var view = OpenWith(Good());
        view.NameField!.Text = "Holiday";

        // Unlike the close button, cancel doesn't return to choosing first: one press closes the
        // screen. The 30 steps give it a second to go.
        view.CancelButton!.OnClick.Invoke();
        scene.App.Step(30);

        Assert.Null(Screen());
        Assert.Equal(["stop", "start"], tracker);
        AssertNothingWritten();
    }

    [Fact]
    public void Back_from_a_picture_returns_to_choosing_and_back_again_closes()
    {
        var view = OpenWith(Good());

        // With a card shown, the close button goes back one stage, and at once. Only the second
        // press, made while choosing, closes the screen.
        view.CloseButton!.OnClick.Invoke();
        Assert.Equal(UIYourCardView.State.Choosing, view.Current);
        Assert.True(view.ChooseLayer!.ActiveSelf);
        view.CloseButton.OnClick.Invoke();
        scene.App.Step(30);
        Assert.Null(Screen());
    }

    [Fact]
    public void A_still_is_the_camera_picture_shown_now_and_without_one_the_screen_says_so()
    {
        var view = OpenEmpty();
        view.StillButton!.OnClick.Invoke();
        Assert.Equal(Text(view, "UIYourCard_NoStill"), view.ChooseMessage!.Value);

        using var picture = SimulatedDesk.DistractorPicture(33, 640, 480);
        using var rgb = new Mat();
        // OpenCV keeps its channels as BGR while the camera frame is built from RGB bytes, so red
        // and blue would be swapped without this.
        Cv2.CvtColor(picture, rgb, ColorConversionCodes.BGR2RGB);
        var bytes = new byte[640 * 480 * 3];
        // A Mat newly allocated by CvtColor has no padding between its rows, so all 640 * 480 * 3
        // bytes can be copied in one go.
        System.Runtime.InteropServices.Marshal.Copy(rgb.Data, bytes, 0, bytes.Length);
        new SceneObject("Background").AddComponent<CardSight.Tracking.Components.CameraFrameBackground>().Present(new CameraFrame(bytes, 640, 480, 0, TimeSpan.Zero), 60);

        view.StillButton.OnClick.Invoke();
        Settle(view);

        Assert.Equal(UIYourCardView.State.Card, view.Current);
        Assert.Equal(view.Draft!.Rating.Score.ToString(CultureInfo.InvariantCulture), view.ScoreText!.Value);
        AssertNothingWritten();
    }

    [Fact]
    public void Over_the_collection_the_back_key_is_the_screens_and_closing_leaves_scanning_paused()
    {
        // The collection is opened first and given time to appear, so that two screens could
        // answer the back key.
        scene.Open(UIScreenResourcePath.UICollection);
        scene.App.Step(20);
        var view = OpenWith(Good());

        // Each press may move only the upper screen: the first takes it from the card to choosing,
        // the second closes it. The collection must still be there after both.
        input.KeyPress(Key.Escape);
        scene.App.Step();
        Assert.Equal(UIYourCardView.State.Choosing, view.Current);
        Assert.True(UIScreenResourcePath.IsContainsInScene(UIScreenResourcePath.UICollection));

        input.KeyPress(Key.Escape);
        scene.App.Step(30);
        Assert.Null(Screen());
        Assert.True(UIScreenResourcePath.IsContainsInScene(UIScreenResourcePath.UICollection));
        // The collection paused scanning and starts it again when it closes.
        Assert.Equal(["stop", "stop"], tracker);
    }

    /// <summary>
    /// The extension alone decides, in either case of letters. A text file opens the screen as
    /// well, so that the user is told why it is refused.
    /// </summary>
    public static TheoryData<string, bool> Drops => new()
    {
        { "photo.png", true },
        { "photo.JPEG", true },
        { "notes.txt", true },
        { "clip.mp4", false },
        { "clip.MKV", false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_file_opens_the_screen_with_it_and_videos_are_left_to_the_camera(string file, bool opens)
    {
        var path = Path.Combine(dir, file);
        // Every file gets the same text, so differences between the rows come from the names.
        // Those that open the screen all end in the same refusal, "photo.png" included.
        File.WriteAllText(path, "contents do not matter here");

        input.Drop(path);
        scene.App.Step(3);

        var view = Screen();
        Assert.Equal(opens, view != null);
        // For a video the screen must stay closed, and there is nothing more to check.
        if (view == null) return;
        Settle(view);
        Assert.Equal(Text(view, "UIYourCard_NotAPicture"), view.ChooseMessage!.Value);
    }

    [Fact]
    public void A_picture_dropped_while_the_screen_is_open_replaces_the_one_shown()
    {
        // Starting from a weak picture makes the exchange visible: the confirm button goes from
        // disabled to enabled.
        var view = OpenWith(Weak());
        Assert.False(view.ConfirmButton!.Interactable);

        input.Drop(Good());
        // The drop has to be taken up before Settle is called. Otherwise Settle would find the old
        // card still shown and return at once.
        scene.App.Step(2);
        Settle(view);

        // The drop must reach the view already open and not put a second one in its place.
        Assert.Same(view, Screen());
        Assert.True(view.ConfirmButton.Interactable);
        Assert.Equal(Text(view, "UIYourCard_VerdictGood"), view.VerdictText!.Value);
    }
}

/*
 * The collection screen is driven through its real buttons, and the outcome is compared with the
 * card store on disk and with the row of tiles. The constructor puts catalogue pictures in place
 * before the application starts and unlocks three contents; a test then adds cards with Make,
 * shows the screen with Open and edits through OpenEditor. Store reaches the cards through the
 * same data folder the screen uses. The heard list records what the static AnyChanged event
 * reports, so tests clear it after their set-up to see only the editor's changes.
 */
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.App.Tests.Screens;

/// <summary>
/// The collection's own row of the user's cards and its editor, over a real store in the harness's data folder,
/// with a few catalogue pictures so that the counter can be watched beside it.
/// </summary>
public sealed class UserCardRowTests : IDisposable
{
    private const string Collection = UIScreenResourcePath.UICollection;
    private const string Grid = "Cards/Scroll/Viewport/Content/YourCards/Grid";
    private const string Edit = "Editor/Panel/Edit";
    private const string Confirm = "Editor/Panel/Confirm";
    /// <summary>
    /// These three make up the counter's total. The unlocked koi_fish has no picture here, so the
    /// editor offers it but the counter leaves it out.
    /// </summary>
    private static readonly string[] Catalogue = ["aid_band", "car", "robot"];

    private readonly ScreenScene s;
    /// <summary>
    /// Kept apart from the data folder, so that deleting a card can be shown to leave its printed
    /// files alone.
    /// </summary>
    private readonly string prints = Directory.CreateTempSubdirectory("cardsight-row-prints-").FullName;
    private readonly List<string> heard = [];

    public UserCardRowTests()
    {
        s = new ScreenScene(beforeStart: h =>
        {
            foreach (var id in Catalogue)
            {
                WritePicture(h, "Sprites/Collection/Locked/" + id);
                WritePicture(h, "Sprites/Collection/Unlocked/" + id);
            }
        });
        // Without the start-up no language is chosen yet; the reasons are read in English.
        Assert.True(CardSight.Localization.LocalizationRuntime.Current.SwitchLanguage("UK"));
        // A value of 1 marks a content as unlocked. The editor steps through the unlocked ones in
        // the order car, koi_fish, robot and wraps round at both ends.
        foreach (var id in new[] { "robot", "car", "koi_fish" }) Settings.SetInt(id + "_open", 1);
        UserCardStore.AnyChanged += heard.Add;
    }

    public void Dispose()
    {
        // The event is static and would outlive this instance, keeping it referenced and feeding
        // it changes made by later tests.
        UserCardStore.AnyChanged -= heard.Add;
        s.Dispose();
        Directory.Delete(prints, true);
    }

    private static void WritePicture(AppHarness h, string path)
    {
        // One 8 by 8 picture with four channels, 256 bytes, each set to 200.
        var px = Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray();
        var file = Path.Combine(h.ResourceDir, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png.Encode(8, 8, px, 4));
    }

    private UserCardStore Store() => UserCardStore.ForDataFolder(s.App.DataDir);

    private UserCard Make(string name, string content, int seed)
    {
        // The picture is only needed until Add returns. Tests pass a different seed for each card
        // they make.
        using var picture = UserCardPicture.FromPicture(SimulatedDesk.DistractorPicture(seed), "test");
        return Store().Add(name, content, picture);
    }

    private UICollectionView Open()
    {
        s.Open(Collection);
        // Gives the opening time to finish before the view is read or tapped.
        s.Seconds(0.6f);
        return ScreenScene.View<UICollectionView>(Collection);
    }

    /// <summary>
    /// Inactive children are skipped, so a hidden tile is not counted as a card.
    /// </summary>
    private static List<SceneObject> Tiles(UICollectionView view) =>
        [.. view.UserCardsContainer!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf)];

    private static string TileText(SceneObject tile, string part) => tile.Transform.Find(part)!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Tiles are named after the card's number, so the first card, 7001, is tapped at UserCard7001.
    /// </summary>
    private void OpenEditor(UserCard card) => s.Tap(Collection, Grid + "/UserCard" + card.Number);

    private string IndexText() => File.ReadAllText(Store().IndexPath);

    [Fact]
    public void With_no_cards_the_row_shows_its_friendly_text_and_the_button_that_opens_the_your_card_screen()
    {
        var view = Open();

        Assert.Empty(Tiles(view));
        // The whole container is switched off, not merely left without tiles.
        Assert.False(view.UserCardsContainer!.SceneObject.ActiveSelf);
        Assert.True(view.UserCardsEmpty!.ActiveInHierarchy);
        Assert.StartsWith("You have no cards of your own yet", view.UserCardsEmpty.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        var make = ScreenScene.Screen(Collection)!.Transform.Find("Cards/Scroll/Viewport/Content/YourCards/MakeButton")!.SceneObject;
        Assert.Equal("Prefabs/UI/UIYourCard", make.GetComponent<UIOpenScreenButton>()!.ScreenPath);
        Assert.Equal("Make a card", make.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void Each_card_of_the_store_is_a_tile_with_its_printed_picture_its_name_and_its_content_and_the_counter_stays_the_catalogues()
    {
        // Overrides the constructor's unlock, so that a user's card with robot content would show
        // up in the counter if it unlocked anything.
        Settings.SetInt("robot_open", 0);
        Settings.SetInt("car_open", 1);
        Make("Fruit bowl", "robot", 11);
        Make("Grandpa's monkey", "car", 12);

        var view = Open();

        var tiles = Tiles(view);
        Assert.Equal(["UserCard7001", "UserCard7002"], tiles.Select(t => t.Name));
        Assert.Equal(["Fruit bowl", "Grandpa's monkey"], tiles.Select(t => TileText(t, "Name")));
        Assert.Equal(["Robot", "Car"], tiles.Select(t => TileText(t, "Content")));
        Assert.False(view.UserCardsEmpty!.ActiveSelf);
        // The picture is the card as printed, read from the data folder: the navy frame at its corner.
        var sprite = tiles[0].Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!.Sprite!;
        Assert.Equal("UserCard7001", sprite.Texture.Name);
        // The height must match the 744 by 1039 card within rounding: a width of 372 gives 519.5,
        // so 519 and 520 both pass.
        Assert.InRange(sprite.Texture.Height, 1039 * sprite.Texture.Width / 744, (1039 * sprite.Texture.Width / 744) + 1);
        var corner = sprite.Texture.GetPixel(2, 2);
        Assert.True(corner.B > corner.R && corner.R < 0.3f, $"corner {corner} is not the card's frame");
        // The catalogue's counter counts the catalogue only: car is unlocked, the user's robot card unlocks nothing.
        Assert.Equal("1/3", view.CollectionCountText!.Value);
        Assert.Equal(3, view.ImagesContainer!.Children.Count(t => t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_row_follows_a_card_made_by_another_store_at_once_and_a_change_by_another_process_within_a_second()
    {
        Make("First", "robot", 21);
        var view = Open();

        // No frame runs between this and the assertion, so the row has to refresh as part of the
        // change itself.
        Make("Second", "car", 22);
        Assert.Equal(["First", "Second"], Tiles(view).Select(t => TileText(t, "Name")));

        // Another process rewrites the index; it reaches this process only through the file.
        File.WriteAllText(Store().IndexPath, IndexText().Replace("\"First\"", "\"Renamed elsewhere\"", StringComparison.Ordinal));
        // Moves the file's time clearly ahead, so the rewrite is distinguishable even if both
        // writes fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(Store().IndexPath, DateTime.UtcNow.AddSeconds(5));
        // Just over the second within which a change to the file has to be noticed.
        s.Seconds(1.1f);
        Assert.Equal(["Renamed elsewhere", "Second"], Tiles(view).Select(t => TileText(t, "Name")));
    }

    [Fact]
    public void Renaming_and_another_content_in_the_editor_reach_the_store_the_tracker_and_the_row()
    {
        var card = Make("Fruit bowl", "robot", 31);
        var view = Open();
        heard.Clear();

        OpenEditor(card);
        Assert.True(view.IsEditorOpen);
        Assert.Equal("Fruit bowl", view.EditorName!.Text);
        Assert.Equal("Robot", view.EditorContentText!.Value);
        // The spaces around the name must be trimmed on saving; the store is expected to hold
        // "Orange".
        view.EditorName.Text = "  Orange  ";
        // One step back from robot in car, koi_fish, robot.
        s.Tap(Collection, Edit + "/Content/Previous");
        Assert.Equal("koi_fish", view.EditorContent);
        s.Tap(Collection, Edit + "/SaveButton");

        Assert.False(view.IsEditorOpen);
        var stored = Assert.Single(Store().Cards);
        // The number survives the edit; only the name and content differ.
        Assert.Equal(new UserCard(card.Number, "Orange", "koi_fish"), stored);
        // The target's own name carries the number and the content, so a new content has to
        // rewrite the target file and not only the index.
        Assert.Equal("7001_koi_fish", TargetDataFile.Read(Store().TargetPath(stored)).Name);
        Assert.Contains(Store().Folder, heard);
        var tile = Assert.Single(Tiles(view));
        Assert.Equal(("Orange", "Koi Fish"), (TileText(tile, "Name"), TileText(tile, "Content")));
    }

    /// <summary>
    /// Each name breaks one rule: the first differs only in letter case from a card the test makes,
    /// the fourth is one character over the limit, and the last hides a right-to-left override
    /// inside otherwise plain letters.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "grandpa's MONKEY", "There is already a card named \"grandpa's MONKEY\"." },
        { "   ", "The card needs a name." },
        { "my_find card", "A name may not contain \"_find\"." },
        { new string('x', 41), "A name has at most 40 characters." },
        { "evil\u202Eeman", "A name may contain only printable characters." },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_refused_name_says_why_in_the_editor_and_changes_nothing_not_even_the_content_chosen_with_it(string name, string reason)
    {
        var card = Make("Fruit bowl", "robot", 41);
        Make("Grandpa's monkey", "car", 42);
        var view = Open();
        var before = IndexText();
        heard.Clear();

        OpenEditor(card);
        view.EditorName!.Text = name;
        // Moves from robot round to car, a valid choice by itself, which must still be dropped
        // because the name saved with it is refused.
        s.Tap(Collection, Edit + "/Content/Next");
        s.Tap(Collection, Edit + "/SaveButton");

        Assert.True(view.IsEditorOpen);
        Assert.Equal(reason, view.EditorRefusal!.Value);
        Assert.Equal(before, IndexText());
        Assert.Empty(heard);
        // The target file is checked as well as the index, since a content written before the name
        // was validated would show here.
        Assert.Equal("7001_robot", TargetDataFile.Read(Store().TargetPath(card)).Name);
        // Choosing again clears the reason.
        s.Tap(Collection, Edit + "/Content/Next");
        Assert.Equal(string.Empty, view.EditorRefusal.Value);
    }

    [Fact]
    public void A_content_locked_since_the_editor_opened_is_refused_with_its_name_and_the_new_name_is_not_kept_either()
    {
        var card = Make("Fruit bowl", "robot", 51);
        var view = Open();
        var before = IndexText();
        OpenEditor(card);
        // Two steps back from robot pass koi_fish and reach car.
        s.Tap(Collection, Edit + "/Content/Previous");
        s.Tap(Collection, Edit + "/Content/Previous");
        Assert.Equal("car", view.EditorContent);
        // Locked after it was chosen, so saving has to check the flag again instead of relying on
        // the list built when the editor opened.
        Settings.SetInt("car_open", 0);
        view.EditorName!.Text = "New name";

        s.Tap(Collection, Edit + "/SaveButton");

        Assert.Equal("Car is not unlocked yet: scan its card first.", view.EditorRefusal!.Value);
        Assert.Equal(before, IndexText());
        // Reopened, the choice lists only what is unlocked now, the card's own content included.
        s.Tap(Collection, "Editor/Panel/CloseButton");
        OpenEditor(card);
        Assert.Equal("robot", view.EditorContent);
        // With car locked the list is koi_fish, robot: Next wraps from robot to koi_fish, and once
        // more returns to robot.
        s.Tap(Collection, Edit + "/Content/Next");
        Assert.Equal("koi_fish", view.EditorContent);
        s.Tap(Collection, Edit + "/Content/Next");
        Assert.Equal("robot", view.EditorContent);
    }

    [Fact]
    public void Deleting_asks_first_then_removes_the_target_and_picture_and_leaves_the_printed_files()
    {
        var card = Make("Fruit bowl", "robot", 61);
        var other = Make("Other", "car", 62);
        // The print is made from the stored picture while that still exists, and goes to the
        // separate folder.
        var (png, pdf) = PrintableCard.Write(card, File.ReadAllBytes(Store().PicturePath(card)), prints);
        var view = Open();
        heard.Clear();

        OpenEditor(card);
        s.Tap(Collection, Edit + "/DeleteButton");
        Assert.True(view.EditorConfirm!.ActiveSelf);
        Assert.Equal("Delete \"Fruit bowl\"?", view.EditorConfirmQuestion!.Value);
        // Keeping the card returns to the edit panel with both cards intact, and the next attempt
        // has to go through the question again.
        s.Tap(Collection, Confirm + "/KeepButton");
        Assert.True(view.EditorEdit!.ActiveSelf);
        Assert.Equal(2, Store().Cards.Count);

        s.Tap(Collection, Edit + "/DeleteButton");
        s.Tap(Collection, Confirm + "/DeleteButton");

        Assert.False(view.IsEditorOpen);
        Assert.Equal([other], Store().Cards);
        // The paths come from the record held by the test, as the store no longer lists this card.
        Assert.False(File.Exists(Path.Combine(Store().Folder, card.TargetFileName)));
        Assert.False(File.Exists(Path.Combine(Store().Folder, card.PictureFileName)));
        Assert.True(File.Exists(Store().TargetPath(other)));
        Assert.True(File.Exists(png) && File.Exists(pdf));
        Assert.Contains(Store().Folder, heard);
        Assert.Equal(["UserCard" + other.Number], Tiles(view).Select(t => t.Name));
    }

    [Fact]
    public void The_back_key_closes_the_editor_first_and_the_collection_only_after()
    {
        var card = Make("Fruit bowl", "robot", 71);
        var view = Open();
        OpenEditor(card);

        s.Back();
        Assert.False(view.IsEditorOpen);
        Assert.True(ScreenScene.IsOpen(Collection));

        s.Back();
        // Leaves time for the closing to finish; the first press needed none, as the editor closes
        // at once.
        s.Seconds(0.7f);
        Assert.False(ScreenScene.IsOpen(Collection));
    }
}

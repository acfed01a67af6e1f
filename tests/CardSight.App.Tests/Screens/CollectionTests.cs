/*
 * Opens the collection screen in a scene where three contents have pictures, and checks the
 * counter, the bar, the tiles and the pausing of the image tracker. The constructor writes a
 * locked and an unlocked picture for each content before the app starts, then records tracker
 * stops and starts in order. Tests store "<id>_open" flags before calling OpenCollection, because
 * a screen that is already open does not pick up a later change.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>The collection screen with pictures of a few contents and an unlock query answered from stored flags.</summary>
public sealed class CollectionTests : IDisposable
{
    /// <summary>
    /// The order here is the order expected of the tiles. The space in the last id belongs to it:
    /// the same string forms the file name, the flag name and the tile name.
    /// </summary>
    private static readonly string[] Ids = ["aid_band", "box_boy", "underwater_ world"];
    private readonly ScreenScene s;
    private readonly List<string> tracker = [];

    public CollectionTests()
    {
        s = new ScreenScene(beforeStart: h =>
        {
            foreach (var id in Ids)
            {
                WritePicture(h, "Sprites/Collection/Locked/" + id, 40);
                WritePicture(h, "Sprites/Collection/Unlocked/" + id, 220);
            }
        });
        s.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StopImageTracker), () => tracker.Add("stop"));
        s.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartImageTracker), () => tracker.Add("start"));
    }

    public void Dispose() => s.Dispose();

    private static void WritePicture(AppHarness h, string path, byte grey)
    {
        var px = new byte[8 * 8 * 4];
        // Four bytes make a pixel, and the fourth (index 3, 7, 11 and so on) is alpha, set to 255
        // for an opaque picture. Grey 40 marks locked and 220 unlocked.
        for (var i = 0; i < px.Length; i++) px[i] = (i % 4) == 3 ? (byte)255 : grey;
        var file = Path.Combine(h.ResourceDir, path + ".png");
        // Picture paths contain folders, and WriteAllBytes does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png.Encode(8, 8, px, 4));
    }

    private UICollectionView OpenCollection()
    {
        s.Open(UIScreenResourcePath.UICollection);
        s.Seconds(0.6f);
        return ScreenScene.View<UICollectionView>(UIScreenResourcePath.UICollection);
    }

    /// <summary>
    /// The bar holds the number of unlocked contents, not a fraction: one of three gives 1 with a
    /// maximum of 3.
    /// </summary>
    public static TheoryData<string[], string, float> Counts => new()
    {
        { Array.Empty<string>(), "0/3", 0 },
        { new[] { "box_boy" }, "1/3", 1 },
        { new[] { "aid_band", "box_boy", "underwater_ world" }, "3/3", 3 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_counter_and_bar_show_unlocked_of_all_and_each_tile_its_locked_or_unlocked_picture(string[] unlocked, string counter, float bar)
    {
        foreach (var id in unlocked) Settings.SetInt(id + "_open", 1);
        var view = OpenCollection();

        Assert.Equal(counter, view.CollectionCountText!.Value);
        Assert.Equal(3f, view.CollectionSlider!.MaxValue);
        Assert.Equal(bar, view.CollectionSlider.Value);
        // Inactive children of the container are not counted as tiles.
        var tiles = view.ImagesContainer!.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(Ids, tiles.Select(t => t.Name));
        // Compares the sprite objects themselves, so a tile must use the very instance from the
        // view's list. Single also fails if a name occurs twice there.
        foreach (var tile in tiles)
            Assert.Same(unlocked.Contains(tile.Name) ? view.UnlockedSprites.Single(p => p.Name == tile.Name) : view.LockedSprites.Single(p => p.Name == tile.Name),
                tile.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Contents_without_pictures_are_left_out_of_the_tiles_and_the_total()
    {
        var view = OpenCollection();
        Assert.Equal(Ids.Length, view.LockedSprites.Count);
        // The view knows 20 content ids, but the total is 3 because it counts only those with
        // pictures.
        Assert.Equal(20, view.ContentIds.Count);
        Assert.Equal("0/3", view.CollectionCountText!.Value);
    }

    public static TheoryData<bool> CloseWays => new() { true, false };

    [Theory]
    [MemberData(nameof(CloseWays))]
    public void Opening_pauses_tracking_and_closing_by_button_or_back_key_resumes_it_after_the_hide(bool byButton)
    {
        OpenCollection();
        Assert.Equal(["stop"], tracker);
        if (byButton) s.Tap(UIScreenResourcePath.UICollection, "Header/CloseButton");
        else s.Back();
        // Straight after the tap or the back key the tracker is still paused; the start follows
        // only once the hide has had its time.
        Assert.Equal(["stop"], tracker);
        s.Seconds(0.6f);
        Assert.Equal(["stop", "start"], tracker);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UICollection));
    }

    [Fact]
    public void A_content_unlocked_while_open_shows_only_at_the_next_opening()
    {
        var view = OpenCollection();
        // The flag changes while the screen is open, and a frame later the counter still reads
        // 0/3. Only closing, waiting and opening again brings 1/3.
        Settings.SetInt("aid_band_open", 1);
        s.App.Step();
        Assert.Equal("0/3", view.CollectionCountText!.Value);
        s.Back();
        s.Seconds(0.7f);
        Assert.Equal("1/3", OpenCollection().CollectionCountText!.Value);
    }
}

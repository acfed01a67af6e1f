/*
 * Checks what taking a photo leaves behind: the preview, the shared model, the file in the photo
 * folder and the copy in the album. Each test builds its rig through Rig, which also freezes the
 * clock used for file names, then calls TakePhoto or dispatches the events itself. ScreenshotModel
 * is static and holds the latest photo, so a path must be read before the next photo replaces it.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Media;

public sealed class PhotoTests : IDisposable
{
    /// <summary>
    /// Single digits in month, day and time show the zero padding in names, and a fixed second
    /// makes two photos collide.
    /// </summary>
    private static readonly DateTime OneSecond = new(2024, 4, 3, 9, 5, 7);
    private CaptureRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Built per test and not in the constructor, because the screen size varies; the field lets
    /// Dispose reach it.
    /// </summary>
    private CaptureRig Rig(int w = 540, int h = 960)
    {
        rig = new CaptureRig(w, h);
        ScreenShotView.Now = () => OneSecond;
        return rig;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_picture_has_the_screen_size_in_either_orientation_in_memory_and_in_its_file(int w, int h)
    {
        var r = Rig(w, h);
        r.TakePhoto();
        var image = Assert.IsType<Texture2D>(Assert.Single(r.Previews));
        Assert.Equal((w, h), (image.Width, image.Height));
        // The preview and the model share one texture instance, not two equal copies.
        Assert.Same(image, ScreenshotModel.Photo);
        var (fw, fh, rgba) = Png.Decode(File.ReadAllBytes(ScreenshotModel.PhotoPath));
        Assert.Equal((w, h), (fw, fh));
        // What the camera renders is in the picture: its background colour, not a blank image.
        Assert.Equal((51, 102, 153), (rgba[0], rgba[1], rgba[2]));
        // The preview is announced before the save, so listeners to the preview cannot count on
        // the file being there.
        Assert.Equal(["preview", "save"], r.Order);
    }

    [Fact]
    public void Two_photos_in_one_second_keep_both_files_in_the_photo_folder_and_in_the_album()
    {
        var r = Rig();
        r.TakePhoto();
        // Copied out now, since the second photo overwrites the model's path.
        var first = ScreenshotModel.PhotoPath;
        r.TakePhoto();
        var second = ScreenshotModel.PhotoPath;
        Assert.Equal(Path.Combine(r.PhotoFolder, "CardSight_2024-04-03_09-05-07.png"), first);
        // A taken name gets the suffix _2 instead of replacing the first file, and the album uses
        // the same names.
        Assert.Equal(Path.Combine(r.PhotoFolder, "CardSight_2024-04-03_09-05-07_2.png"), second);
        Assert.True(File.Exists(first) && File.Exists(second));
        Assert.Equal(
            ["CardSight_2024-04-03_09-05-07.png", "CardSight_2024-04-03_09-05-07_2.png"],
            Directory.GetFiles(r.PicturesAlbum("CardSight_")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // No .part file may remain in the folder once both photos are written.
        Assert.Empty(Directory.GetFiles(r.PhotoFolder, "*.part"));
    }

    [Fact]
    public void An_empty_title_names_the_file_by_its_time_alone_in_an_album_without_a_name()
    {
        var r = Rig();
        // Changed on the open view, so the title has to be read when the photo is taken, not only
        // at start-up.
        r.Photo.screenShotTitle = string.Empty;
        r.TakePhoto();
        Assert.Equal("2024-04-03_09-05-07.png", Path.GetFileName(ScreenshotModel.PhotoPath));
        Assert.True(File.Exists(Path.Combine(r.PicturesAlbum(string.Empty), "2024-04-03_09-05-07.png")));
    }

    [Fact]
    public void Every_save_request_writes_the_file_and_the_album_copy_again()
    {
        var r = Rig();
        r.TakePhoto();
        var album = Path.Combine(r.PicturesAlbum("CardSight_"), Path.GetFileName(ScreenshotModel.PhotoPath));
        // With both files gone, the save event must recreate them from the photo still held in
        // memory, within the dispatch itself.
        File.Delete(ScreenshotModel.PhotoPath);
        File.Delete(album);
        r.App.Dispatch(EventGlobal.E_SaveScreenshot);
        Assert.True(File.Exists(ScreenshotModel.PhotoPath));
        Assert.True(File.Exists(album));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a camera")]
    public void A_request_without_a_camera_is_logged_and_makes_no_picture(object? payload)
    {
        var r = Rig();
        r.App.Dispatch(EventGlobal.E_TakeScreenshot, payload);
        // Extra frames give a picture time to appear, so the empty lists mean none was made and
        // not that it was late.
        r.App.Step(5);
        Assert.Contains("cam == null TakeScreenshotEvent", r.App.Errors);
        Assert.Empty(r.Previews);
        Assert.Empty(r.Order);
    }

    [Fact]
    public void A_photo_folder_that_cannot_be_written_gives_an_error_and_a_toast_and_the_album_copy_is_still_made()
    {
        var r = Rig();
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(Path.Combine(r.App.DataDir, "photos"), "in the way");
        r.TakePhoto();
        Assert.Contains(r.App.Errors, e => e.StartsWith("Error: could not write the photo", StringComparison.Ordinal));
        Assert.Contains(ScreenRecordingManager.SaveFailedToast, r.Toasts);
        // The two targets are independent: the failed folder must not stop the album copy.
        Assert.Single(Directory.GetFiles(r.PicturesAlbum("CardSight_")));
        // The message is logged first; the toast object needs some frames to appear.
        r.App.Step(3);
        var toast = SceneObject.Find("UIToast");
        Assert.True(toast != null, string.Join("\n", r.App.Capture.Lines));
        Assert.Equal(ScreenRecordingManager.SaveFailedToast, toast.GetComponent<UIToastView>()!.Current);
    }

    [Fact]
    public void The_share_text_and_title_come_from_the_template_and_the_back_key_leaves_the_view_alone()
    {
        var r = Rig();
        // Title and text are filled in when the view opens; no photo has been taken here.
        Assert.Equal("CardSight_", ScreenshotModel.Title);
        Assert.False(string.IsNullOrEmpty(ScreenshotModel.Text));
        r.App.Dispatch(EventGlobal.E_AppBackButton);
        r.App.Step();
        Assert.NotNull(SceneObject.Find("ScreenShotView"));
    }
}

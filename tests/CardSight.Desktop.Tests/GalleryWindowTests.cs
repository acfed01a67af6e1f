/*
 * Runs the widget gallery in a real window as a user would meet it. The test opens the template,
 * works out where the primary button lies on screen, and writes a script that taps that point,
 * takes a screenshot and quits. Click counts and the log then prove the tap's effect, and the
 * decoded screenshot proves the drawing.
 */
using System.Globalization;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

[Collection(WindowGroup.Name)]
public sealed class GalleryWindowTests(WindowFixture window)
{
    private const string Gallery = "Prefabs/Dev/WidgetGallery";

    [WindowFact]
    public void The_widget_gallery_renders_and_a_scripted_tap_on_a_button_clicks_it_once()
    {
        using var log = new LogCapture();
        var input = new VirtualInput();
        using var host = window.NewHost(input);
        var gallery = DesktopSession.OpenTemplate(host, Gallery, out var error);
        Assert.True(gallery != null, error);
        Assert.Equal("WidgetGallery", gallery.Name);
        // The button's screen rectangle is read only after these frames have run, because the
        // script's tap is aimed at its centre.
        host.Run(2);
        var primary = ((RectTransform)gallery.Transform.Find("Buttons/Primary")!).GetScreenRect().Center;
        var shotPath = SceneKit.OutputPath("gallery.png");
        // Whole-number formatting under the invariant culture keeps the coordinates readable to
        // the script parser on any machine's locale.
        var script = ScriptProgram.Parse(string.Create(CultureInfo.InvariantCulture, $"""
            at 5 tap {primary.X:0} {primary.Y:0}
            at 12 screenshot {shotPath}
            at 13 quit
            """), "gallery-script");
        var driver = ScriptDriver.Install(host, script, input);
        // The run's own loop, as the executable steps it.
        window.Session.Run(host, maxFrames: host.Time.FrameCount + 40, stop: () => driver.QuitRequested);
        Assert.True(driver.QuitRequested, "the script's quit ends the loop");

        var counter = gallery.GetComponentInChildren<ClickCounter>()!;
        Assert.Equal(1, counter.CountOf("Primary"));
        // With one click counted for Primary, a total of one shows that no other button was hit.
        Assert.Equal(1, counter.Total);
        Assert.Equal(1, log.Count("Clicked Primary (1)"));
        Assert.Empty(log.Of(LogLevel.Error));

        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shotPath));
        Assert.Equal((540, 960), (w, h));
        var shot = new Texture2D(w, h, rgba);
        // The gallery's page colour (#F5F3EE) fills the canvas behind the controls, at the bottom edge.
        SceneKit.AssertColor((0xF5, 0xF3, 0xEE), SceneKit.Pixel(shot, 4, 955), tolerance: 2, where: "on the gallery's page");
        // The radial fill draws a ring: the corners of its square stay page-coloured.
        var radial = gallery.GetComponentsInChildren<Image>().Single(i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Radial360);
        var box = radial.RectTransform.GetScreenRect();
        SceneKit.AssertColor((0xF5, 0xF3, 0xEE), SceneKit.Pixel(shot, (int)box.XMax - 3, (int)box.YMax - 3), tolerance: 2, where: "at the radial fill's bottom-right corner");
        // The status line now reads the click: its grey text shows on the page.
        var status = ((RectTransform)gallery.Transform.Find("Header/Status")!).GetScreenRect();
        // The page's red channel is 0xF5 = 245, so only pixels clearly darker than the page, under
        // 200, count as text.
        var dark = 0;
        for (var y = (int)status.Y; y < (int)status.YMax; y++)
            for (var x = (int)status.X; x < (int)status.XMax; x++)
                if (SceneKit.Pixel(shot, x, y).R < 200) dark++;
        Assert.True(dark > 100, $"the status text should be drawn, found {dark} dark pixels in {status}");
    }
}

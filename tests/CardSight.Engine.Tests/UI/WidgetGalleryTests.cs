/*
 * Loads the widget gallery template as a whole and checks its contents, its draw commands and its
 * response to input. The constructor instantiates the gallery and runs two frames, so each test
 * starts with a laid-out screen. Tests find controls by their path below the gallery root, turn
 * them into screen points with CentreOf, and tap there through the virtual input. The captured log
 * serves as evidence too, both for clean loading and for counted clicks.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class WidgetGalleryTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order and before the constructor body, so the capture is already
    /// listening when the host starts and the template loads.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly EngineHost host = new();
    private readonly SceneObject gallery;

    public WidgetGalleryTests()
    {
        var template = Resources.Load<Template>("Prefabs/Dev/WidgetGallery");
        // Puts the captured log into the failure message, because a null template alone would not
        // say why loading failed.
        Assert.True(template != null, string.Join("\n", log.Messages));
        gallery = template.Instantiate();
        host.Run(2);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    private VirtualInput Input => (VirtualInput)host.InputSource;

    /// <summary>
    /// The result is in screen pixels, the unit that Input.Press expects. The cast requires the
    /// path to lead to a RectTransform.
    /// </summary>
    private Vector2 CentreOf(string path) => ((RectTransform)gallery.Transform.Find(path)!).GetScreenRect().Center;

    private void Tap(Vector2 p)
    {
        Input.Press(p.X, p.Y);
        Input.Release();
        // One frame each for the press and the release, and one more for the controls to react.
        host.Run(3);
    }

    [Fact]
    public void The_gallery_loads_with_every_control_and_its_sprites_without_a_logged_problem()
    {
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.Empty(log.Of(LogLevel.Warning));
        Assert.True(gallery.GetComponentsInChildren<Button>().Count >= 10);
        Assert.Equal(2, gallery.GetComponentsInChildren<Toggle>().Count);
        Assert.Single(gallery.GetComponentsInChildren<Slider>());
        Assert.Equal(3, gallery.GetComponentsInChildren<InputField>().Count);
        Assert.Single(gallery.GetComponentsInChildren<Dropdown>());
        Assert.Single(gallery.GetComponentsInChildren<ScrollRect>());
        Assert.Single(gallery.GetComponentsInChildren<CanvasGroup>());
        var images = gallery.GetComponentsInChildren<Image>();
        Assert.Contains(images, i => i.Type == ImageType.Sliced && i.Sprite?.Border != Vector4.Zero);
        Assert.Contains(images, i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Radial360);

        // Builds the draw commands as data, so they can be inspected without rendering pixels. The
        // bounds check further down covers quads and nine-slices, leaves out the gallery's root
        // object and allows 0.01 px for rounding.
        var lists = new List<UIDrawList>();
        UIRenderer.Build(host, lists);
        var commands = Assert.Single(lists).Commands;
        Assert.Contains(commands, c => c.Kind == UIDrawKind.NineSlice);
        Assert.Contains(commands, c => c.Kind == UIDrawKind.Triangles);
        Assert.Contains(commands, c => c.Kind == UIDrawKind.Text && c.Text == "Widget gallery");
        Assert.Contains(commands, c => c.Kind == UIDrawKind.PushClip);
        // Everything of the gallery lies on the 540×960 screen.
        Assert.All(commands.Where(c => c.Kind is UIDrawKind.Quad or UIDrawKind.NineSlice && c.Source?.SceneObject.Name != "WidgetGallery"),
            c => Assert.True(c.Rect.XMin >= 0 && c.Rect.YMin >= 0 && c.Rect.XMax <= 540.01f && c.Rect.YMax <= 960.01f, $"{c.Source?.SceneObject.Transform.HierarchyPath} at {c.Rect}"));
    }

    [Fact]
    public void A_tap_on_a_gallery_button_counts_one_click_and_the_disabled_and_faded_ones_none()
    {
        var counter = gallery.GetComponentInChildren<ClickCounter>()!;
        Tap(CentreOf("Buttons/Primary"));
        Assert.Equal(1, counter.CountOf("Primary"));
        // One click must show up in three places: the counter, a single log message and the status
        // text in the header.
        Assert.Equal(1, log.Count("Clicked Primary (1)"));
        Assert.Equal("Clicked Primary (1)", gallery.Transform.Find("Header/Status")!.SceneObject.GetComponent<Text>()!.Value);
        Tap(CentreOf("Buttons/Disabled"));
        Tap(CentreOf("Lower/Group/Faded"));
        // Total covers all buttons, so a click from the disabled or the faded one would raise it
        // above the 1 from Primary.
        Assert.Equal(1, counter.Total);
    }

    [Fact]
    public void The_gallery_controls_respond_to_taps_and_typing()
    {
        var music = gallery.Transform.Find("Toggles/Music")!.SceneObject.GetComponent<Toggle>()!;
        var sound = gallery.Transform.Find("Toggles/Sound")!.SceneObject.GetComponent<Toggle>()!;
        Tap(CentreOf("Toggles/Music"));
        Assert.True(music.IsOn);
        Assert.False(sound.IsOn);

        var slider = gallery.GetComponentInChildren<Slider>()!;
        var track = ((RectTransform)gallery.Transform.Find("Toggles/Slider/HandleArea")!).GetScreenRect();
        // The handle area is the track along which the value is measured, so a tap on its right
        // edge gives the slider's maximum, 100.
        Tap(new Vector2(track.XMax, track.Center.Y));
        Assert.Equal(100f, slider.Value);

        var email = gallery.Transform.Find("Inputs/Email")!.SceneObject.GetComponent<InputField>()!;
        Tap(CentreOf("Inputs/Email"));
        // The tap before this gives the field the focus that typing needs. The space is there to
        // be rejected: the email field must end up without it.
        Input.Type("me @example.com");
        host.Run(2);
        Assert.Equal("me@example.com", email.Text);

        var dropdown = gallery.GetComponentInChildren<Dropdown>()!;
        Tap(CentreOf("Inputs/Dropdown"));
        Assert.True(dropdown.IsExpanded);
        // Looked up only after the tap has opened the list. Items count from 0, so "Item 1" is the
        // second option and sets Value to 1; choosing it also closes the list and updates the
        // label.
        var item = SceneObject.Find("Item 1")!;
        Tap(((RectTransform)item.Transform).GetScreenRect().Center);
        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal("Русский", gallery.Transform.Find("Inputs/Dropdown/Label")!.SceneObject.GetComponent<Text>()!.Value);
    }
}

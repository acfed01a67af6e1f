using CardSight.Engine;

namespace CardSight.Desktop.Tests;

/// <summary>The one road into a run, headless: where its frame loop stops, and which paths open a template.</summary>
public sealed class DesktopSessionTests
{
    public enum Ending
    {
        FrameCount,
        Predicate,
        PlatformQuit,
    }

    [Theory]
    [InlineData(Ending.FrameCount, 5)]
    [InlineData(Ending.Predicate, 3)]
    [InlineData(Ending.PlatformQuit, 4)]
    public void The_loop_stops_at_the_frame_count_when_asked_to_or_when_the_platform_quits(Ending stop, int expectedFrames)
    {
        using var session = DesktopSession.Open(null, headless: true);
        using var host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0 });
        // Unpaced enough that the test does not wait for real frame times.
        host.Screen.TargetFrameRate = 10_000;
        session.Attach(host);
        if (stop == Ending.PlatformQuit)
            host.AddFrameHook(FramePhase.PostRender, () => { if (host.Time.FrameCount == 4) host.Platform.Quit(); });

        var stepped = session.Run(host,
            maxFrames: stop == Ending.FrameCount ? 5 : 100,
            stop: stop == Ending.Predicate ? () => host.Time.FrameCount >= 3 : null);

        Assert.True(session.Headless);
        Assert.Null(session.Window);
        Assert.Equal(expectedFrames, stepped);
        Assert.Equal(expectedFrames, host.Time.FrameCount);
    }

    [Theory]
    [InlineData("Prefabs/Dev/WidgetGallery", "WidgetGallery")]
    // The path is exactly the resource path: no file ending, no leading slash, no other separators.
    [InlineData("Prefabs/Dev/WidgetGallery.json", null)]
    [InlineData("/Prefabs/Dev/WidgetGallery", null)]
    [InlineData("Prefabs\\Dev\\WidgetGallery", null)]
    [InlineData("Prefabs/Nope", null)]
    [InlineData("", null)]
    public void A_template_opens_by_its_exact_resource_path_named_after_its_last_part(string path, string? name)
    {
        using var host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0 });

        var opened = DesktopSession.OpenTemplate(host, path, out var error);

        if (name == null)
        {
            Assert.Null(opened);
            Assert.Equal($"--open {path}: no template at this resource path", error);
            Assert.Empty(host.Scene.Roots);
            return;
        }
        Assert.True(opened != null, error);
        Assert.Equal(name, opened.Name);
        Assert.Empty(error);
        Assert.Contains(opened, host.Scene.Roots);
    }
}

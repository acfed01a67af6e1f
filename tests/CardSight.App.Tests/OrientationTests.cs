/*
 * Raises the three orientation events and checks the resulting screen state. The portrait and
 * landscape tests also compare the number of running routines before and after a dispatch, which
 * shows whether a command is still waiting for the screen to turn. The screen turns only when a
 * frame is stepped.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class OrientationTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);

    public void Dispose() => app.Dispose();

    private int Running => app.Host.Routines.RunningCount;

    [Fact]
    public void Portrait_on_a_portrait_screen_finishes_within_its_dispatch()
    {
        var before = Running;
        app.Dispatch(EventGlobal.E_ScreenOrientationPortrait);
        Assert.Equal(before, Running);
    }

    [Fact]
    public void Landscape_checks_once_a_frame_and_finishes_in_the_first_frame_the_screen_reports_it()
    {
        // Only the difference from this count matters, so routines that already run in the harness
        // do not disturb the check.
        var before = Running;
        app.Dispatch(EventGlobal.E_ScreenOrientationLandscape);
        Assert.Equal(before + 1, Running);
        app.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.Equal(before, Running);
        Assert.True(Screen.Width > Screen.Height);
        // Turning back also needs a frame, as the screen is now landscape.
        app.Dispatch(EventGlobal.E_ScreenOrientationPortrait);
        app.Step();
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.True(Screen.Height > Screen.Width);
    }

    [Fact]
    public void Auto_rotation_allows_three_orientations_and_leaves_upside_down_as_it_was()
    {
        // Both flags start false: the left one must become true, which proves the command writes
        // it, while upside down must stay false.
        Screen.AutorotateToPortraitUpsideDown = false;
        Screen.AutorotateToLandscapeLeft = false;
        app.Dispatch(EventGlobal.E_ScreenOrientationAuto);
        Assert.True(Screen.AutorotateToPortrait && Screen.AutorotateToLandscapeLeft && Screen.AutorotateToLandscapeRight);
        Assert.False(Screen.AutorotateToPortraitUpsideDown);
        Assert.Equal(ScreenOrientation.AutoRotation, app.Host.Screen.RequestedOrientation);
    }
}

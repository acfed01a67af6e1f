/*
 * Checks the parsing of a safe area given as "X,Y,W,H" text and how ScreenState applies it. Bad
 * text must raise a FormatException that quotes the whole input as well as the reason. An override
 * replaces the full-screen area, is cut to the current screen size, and lasts until it is set to
 * null.
 */
namespace CardSight.Engine.Tests.Core;

/// <summary>A simulated notch: the safe area as a rectangle of the screen instead of the whole of it.</summary>
public sealed class SafeAreaOverrideTests
{
    [Theory]
    [InlineData("0,40,540,880", 0f, 40f, 540f, 880f)]
    [InlineData(" 10 , 20.5 ,100,200 ", 10f, 20.5f, 100f, 200f)]
    public void A_well_formed_text_is_the_rectangle_it_names(string text, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), ScreenState.ParseSafeArea(text));

    /// <summary>
    /// NaN needs its own case because float parsing accepts it, so a successful parse is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("0,40,540", "expected X,Y,W,H")]
    [InlineData("0,40,540,880,1", "expected X,Y,W,H")]
    [InlineData("0,top,540,880", "\"top\" is not a number")]
    [InlineData("0,NaN,540,880", "\"NaN\" is not a number")]
    [InlineData("-1,0,540,880", "X and Y must be 0 or more")]
    [InlineData("0,0,0,880", "W and H must be above 0")]
    public void A_bad_text_fails_naming_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScreenState.ParseSafeArea(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains(text, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_override_is_clipped_to_the_screen_and_kept_across_resizes_until_cleared()
    {
        var s = new ScreenState();
        s.Report(540, 960, ScreenOrientation.Portrait);
        Assert.Equal(new Rect(0, 0, 540, 960), s.SafeArea);
        // Reaches down to 60 + 1000 = 1060 on a screen 960 high, so the height is cut to 960 - 60
        // = 900.
        s.SafeAreaOverride = new Rect(0, 60, 540, 1000);
        Assert.Equal(new Rect(0, 60, 540, 900), s.SafeArea);
        s.Report(960, 540, ScreenOrientation.LandscapeLeft);
        // After the resize the same override is cut against 540: the height becomes 480, while the
        // width of 540 now fits within 960.
        Assert.Equal(new Rect(0, 60, 540, 480), s.SafeArea);
        s.SafeAreaOverride = null;
        Assert.Equal(new Rect(0, 0, 960, 540), s.SafeArea);
    }
}

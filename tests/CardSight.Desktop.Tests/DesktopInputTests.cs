/*
 * Sends real pointer and key events to the window through `Xdo` and checks what the engine makes
 * of them. `Host` adds a frame hook that appends each frame's touches, newly pressed keys and text
 * to the fields, and the tests read these after running some frames. Events and frames must
 * alternate: input is seen only when a frame runs, so each step is followed by a few frames before
 * the next.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

/// <summary>The mouse and keyboard of the display reach the engine as touches, keys and text.</summary>
[Collection(WindowGroup.Name)]
public sealed class DesktopInputTests(WindowFixture window)
{
    /// <summary>
    /// Grows over all frames, so one finger appears once for each frame it is down.
    /// </summary>
    private readonly List<Touch> touches = [];
    private readonly List<Key> keysDown = [];
    private string typed = string.Empty;

    private EngineHost Host()
    {
        var host = window.NewHost(new DesktopInput());
        host.AddFrameHook(FramePhase.EarlyUpdate, () =>
        {
            touches.AddRange(host.InputFrame.Touches);
            // `Held` lists a key for as long as it is down; the `WentDown` test records only the
            // frame in which it was pressed.
            foreach (var k in host.InputFrame.Held)
                if (host.InputFrame.WentDown(k)) keysDown.Add(k);
            typed += host.InputFrame.Text.ToString();
        });
        SceneKit.Camera(Color.Black, Vector3.Zero);
        host.Run(3);
        return host;
    }

    [PointerFact]
    public void The_left_button_is_finger_zero_with_its_phases_positions_and_deltas()
    {
        using var host = Host();
        // `Xdo` takes screen coordinates while touches are relative to the window, so the window's
        // origin is added to each position.
        var (ox, oy) = Xdo.WindowOrigin(WindowFixture.Title);
        Xdo.Run("mousemove", Xdo.S(ox + 100), Xdo.S(oy + 200));
        host.Run(3);
        Xdo.Run("mousedown", "1");
        // Frames with the button down and the pointer still produce the `Stationary` touches
        // checked below.
        host.Run(3);
        Xdo.Run("mousemove", Xdo.S(ox + 160), Xdo.S(oy + 260));
        host.Run(3);
        Xdo.Run("mouseup", "1");
        host.Run(3);

        Assert.All(touches, t => Assert.Equal(0, t.FingerId));
        var began = Assert.Single(touches, t => t.Phase == TouchPhase.Began);
        Assert.Equal(new Vector2(100, 200), began.Position);
        Assert.Equal(1, began.TapCount);
        var moved = touches.Where(t => t.Phase == TouchPhase.Moved).ToList();
        // The move may be spread over several frames, so the deltas are summed: from (100, 200) to
        // (160, 260) is (60, 60).
        Assert.Equal(new Vector2(60, 60), moved.Aggregate(Vector2.Zero, (s, t) => s + t.DeltaPosition));
        Assert.Contains(touches, t => t.Phase == TouchPhase.Stationary);
        Assert.Equal(new Vector2(160, 260), Assert.Single(touches, t => t.Phase == TouchPhase.Ended).Position);
    }

    [PointerFact]
    public void Holding_left_ctrl_adds_a_second_finger_mirrored_about_where_the_first_went_down()
    {
        using var host = Host();
        var (ox, oy) = Xdo.WindowOrigin(WindowFixture.Title);
        Xdo.Run("mousemove", Xdo.S(ox + 270), Xdo.S(oy + 480));
        host.Run(2);
        // Ctrl goes down before the button, so the second finger exists from the start of the
        // touch.
        Xdo.Run("keydown", "ctrl");
        Xdo.Run("mousedown", "1");
        host.Run(3);
        Xdo.Run("mousemove", Xdo.S(ox + 320), Xdo.S(oy + 500));
        host.Run(3);
        Xdo.Run("mouseup", "1");
        Xdo.Run("keyup", "ctrl");
        host.Run(3);

        var second = touches.Where(t => t.FingerId == 1).ToList();
        Assert.Equal(TouchPhase.Began, second[0].Phase);
        Assert.Equal(TouchPhase.Ended, second[^1].Phase);
        // The last entry is the `Ended` touch, so the one before it holds the final dragged
        // position. The first finger went from (270, 480) to (320, 500), a move of (50, 20);
        // mirrored, that is (270 - 50, 480 - 20) = (220, 460).
        var last = second[^2];
        Assert.Equal(new Vector2(220, 460), last.Position);
    }

    [PointerFact]
    public void A_wheel_notch_is_a_short_pinch_about_the_pointer_and_alt_drag_makes_no_touches()
    {
        using var host = Host();
        var (ox, oy) = Xdo.WindowOrigin(WindowFixture.Title);
        Xdo.Run("mousemove", Xdo.S(ox + 270), Xdo.S(oy + 480));
        host.Run(2);
        // Button 4 is the wheel turned away from the user: the fingers spread.
        Xdo.Run("click", "4");
        // Three frames beyond the pinch's own length leave time for it to begin and for both
        // fingers to be lifted.
        host.Run(WheelPinch.Frames + 3);
        Assert.Equal([0, 1], touches.Select(t => t.FingerId).Distinct().Order());
        var first = touches.Where(t => t.FingerId == 0).ToList();
        var second = touches.Where(t => t.FingerId == 1).ToList();
        Assert.Equal((TouchPhase.Began, TouchPhase.Ended), (first[0].Phase, first[^1].Phase));
        Assert.Equal(new Vector2(270 - (WheelPinch.StartDistance / 2), 480), first[0].Position);
        // The fingers start `StartDistance` apart, half of it on each side of the pointer, and one
        // notch widens the gap by `DistancePerNotch`.
        Assert.Equal(WheelPinch.StartDistance + WheelPinch.DistancePerNotch, second[^1].Position.X - first[^1].Position.X, 3);

        // Forgets the pinch so that the empty list at the end speaks for the alt drag alone.
        touches.Clear();
        Xdo.Run("keydown", "alt");
        Xdo.Run("mousedown", "1");
        host.Run(3);
        Xdo.Run("mousemove", Xdo.S(ox + 320), Xdo.S(oy + 500));
        host.Run(3);
        Xdo.Run("mouseup", "1");
        Xdo.Run("keyup", "alt");
        host.Run(3);
        Assert.Empty(touches);
    }

    [PointerFact]
    public void Escape_is_the_back_key_and_typed_characters_arrive_as_text()
    {
        using var host = Host();
        var (ox, oy) = Xdo.WindowOrigin(WindowFixture.Title);
        Xdo.Run("mousemove", Xdo.S(ox + 270), Xdo.S(oy + 480));
        host.Run(2);
        Xdo.Run("key", "Escape");
        host.Run(3);
        Xdo.Run("type", "ab1");
        host.Run(4);
        Assert.Contains(Key.Escape, keysDown);
        // An exact match, so Escape must not have added any text, nor asked the window to close.
        Assert.Equal("ab1", typed);
        Assert.False(window.Backend.CloseRequested);
    }

    [PointerFact]
    public void A_window_resized_by_the_user_is_the_new_screen_size()
    {
        using var host = Host();
        // The anchors demand the exact title; the search can print several ids, one to a line, and
        // the first is used.
        var id = Xdo.Run("search", "--name", "^" + WindowFixture.Title + "$").Split('\n')[0];
        // `--sync` waits until the size has changed, so the frames that follow see the new one.
        // 800 by 600 is wider than high, hence the landscape orientation.
        Xdo.Run("windowsize", "--sync", id, "800", "600");
        host.Run(3);
        Assert.Equal((800, 600, ScreenOrientation.LandscapeLeft), (host.Screen.Width, host.Screen.Height, host.Screen.Orientation));
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((800, 600), (shot.Width, shot.Height));
    }
}

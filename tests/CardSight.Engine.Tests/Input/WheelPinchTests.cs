/*
 * Checks how a mouse wheel turn reaches the game: as a brief two-finger pinch, or as a scroll
 * value when the pointer is over a scrolling list. The constructor hooks the early update, so
 * running frames through ui.Frames appends the touches and the scroll of a frame to two parallel
 * lists. A test queues input, runs enough frames for it to play out and then reads the lists back,
 * with Touching leaving out the frames that had no finger down.
 */
using System.Numerics;
using CardSight.Engine.Tests.UI;

namespace CardSight.Engine.Tests.Input;

/// <summary>The mouse wheel seen through the virtual input: a short pinch about the pointer, or a scroll over a scrolling list.</summary>
public sealed class WheelPinchTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly List<List<Touch>> frames = [];
    private readonly List<float> scrolls = [];

    public WheelPinchTests()
    {
        ui.Host.AddFrameHook(FramePhase.EarlyUpdate, () =>
        {
            // The touches are copied into a new list, so later changes to the frame's own
            // collection cannot alter what was recorded.
            frames.Add([.. ui.Host.InputFrame.Touches]);
            scrolls.Add(ui.Host.InputFrame.Scroll);
        });
    }

    public void Dispose() => ui.Dispose();

    private List<List<Touch>> Touching() => frames.Where(f => f.Count > 0).ToList();

    /// <summary>
    /// The first three rows fit 100 plus 20 per notch, for example 100 + 2.5 * 20 = 150. By that
    /// rule -10 notches would give -100 and 1e30 a huge gap; those rows expect the limits 20 and
    /// 4000 instead.
    /// </summary>
    [Theory]
    [InlineData(1f, 120f)]
    [InlineData(-1f, 80f)]
    [InlineData(2.5f, 150f)]
    [InlineData(-10f, 20f)]
    [InlineData(1e30f, 4000f)]
    public void A_wheel_turn_is_two_fingers_either_side_of_the_pointer_that_go_down_move_and_lift(float notches, float finalDistance)
    {
        ui.Input.Wheel(300, 400, notches);
        ui.Frames(WheelPinch.Frames + 2);

        var touching = Touching();
        Assert.Equal(WheelPinch.Frames, touching.Count);
        Assert.All(touching, f => Assert.Equal([0, 1], f.Select(t => t.FingerId)));
        // Five phases are listed, so changing WheelPinch.Frames means changing this list too.
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended], touching.Select(f => f[0].Phase));
        Assert.All(touching, f => Assert.Equal(f[0].Phase, f[1].Phase));
        // Symmetric about the pointer, on a horizontal line through it.
        Assert.All(touching, f => Assert.Equal(new Vector2(300, 400), (f[0].Position + f[1].Position) / 2));
        Assert.Equal(WheelPinch.StartDistance, touching[0][1].Position.X - touching[0][0].Position.X, 3);
        Assert.Equal(finalDistance, touching[^1][1].Position.X - touching[^1][0].Position.X, 3);
        // The deltas add up to the way each finger went, in the screen's own sign.
        var spread = (finalDistance - WheelPinch.StartDistance) / 2;
        // For one notch the gap grows from 100 to 120, so spread is 10: finger 1 travels +10 and
        // finger 0 travels -10.
        Assert.Equal(spread, touching.Sum(f => f[1].DeltaPosition.X), 3);
        Assert.Equal(-spread, touching.Sum(f => f[0].DeltaPosition.X), 3);
        Assert.All(scrolls, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Over_a_scrolling_list_the_wheel_scrolls_it_and_makes_no_touches()
    {
        var view = UiScene.With<Image>(UiScene.Add(ui.Root, "view", Vector2.Zero, new Vector2(600, 600)));
        var scroll = UiScene.With<ScrollRect>(view.RectTransform);
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var content = UiScene.Add(view.RectTransform, "content", Vector2.Zero, new Vector2(600, 1800));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1800);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        UiScene.With<Image>(UiScene.Add(content, "item", Vector2.Zero, new Vector2(600, 1800)));
        ui.Frames();

        ui.Input.Wheel(270, 480, -1);
        ui.Frames(WheelPinch.Frames);
        Assert.Empty(Touching());
        // The turn must show up as a scroll in a single frame, although several frames were run.
        Assert.Equal([-1f], scrolls.Where(s => s != 0));
        Assert.NotEqual(0f, content.AnchoredPosition.Y);

        // Beside the list the same turn is a pinch again.
        ui.Input.Wheel(20, 20, -1);
        ui.Frames(WheelPinch.Frames + 1);
        // Touching counts from the start of the test, so this equals one pinch only because the
        // turn over the list added no touches.
        Assert.Equal(WheelPinch.Frames, Touching().Count);
    }

    [Fact]
    public void The_pinch_of_a_wheel_over_a_button_does_not_click_it()
    {
        var button = UiScene.With<Button>(UiScene.With<Image>(UiScene.Add(ui.Root, "button", Vector2.Zero, new Vector2(600, 600))).RectTransform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frames();
        ui.Input.Wheel(270, 480, 1);
        ui.Frames(WheelPinch.Frames + 1);
        Assert.Equal(WheelPinch.Frames, Touching().Count);
        Assert.Equal(0, clicks);
        // The tap shows that the button does react at this point, so the zero above cannot come
        // from missing it.
        ui.Tap(270, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Input_queued_after_a_wheel_turn_waits_until_its_fingers_have_lifted()
    {
        ui.Input.Wheel(300, 400, 1);
        ui.Input.Press(100, 100);
        ui.Frames(WheelPinch.Frames + 2);
        var touching = Touching();
        Assert.Equal(TouchPhase.Ended, touching[WheelPinch.Frames - 1][0].Phase);
        // Index WheelPinch.Frames is the first touching frame after the pinch. One touch there,
        // using finger id 0 again, means the press did not overlap the two wheel fingers.
        var press = Assert.Single(touching[WheelPinch.Frames]);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 100)), (press.FingerId, press.Phase, press.Position));
    }
}

/*
 * Sends animation requests for one image element over the event bus and compares its position,
 * scale, angle and colour after a known number of frames. The constructor builds a canvas with the
 * element in it; Request builds the model, attaches the completion counter and dispatches. The
 * start state of an animation is applied during the dispatch, so tests check it before stepping.
 * Step counts are mostly a frame or more above the duration times 30, so that the last frame is
 * surely reached.
 */
using System.Numerics;
using CardSight.Engine;
using Color = CardSight.Engine.Color;

namespace CardSight.App.Tests.Screens;

/// <summary>One element's show and hide through the animation event, watched frame by frame (30 frames a second).</summary>
public sealed class ElementAnimationTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    private readonly SceneObject element;
    /// <summary>
    /// Adds up over all requests of a test, so a second finished request is expected to read 2.
    /// </summary>
    private int completions;

    public ElementAnimationTests()
    {
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        element = new SceneObject("Element", typeof(RectTransform));
        element.Transform.SetParent(root.Transform, false);
        var rect = (RectTransform)element.Transform;
        rect.SizeDelta = new Vector2(400, 300);
        // Three unequal channels let the fade test see that the element keeps its own colour.
        element.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        app.Step();
    }

    public void Dispose() => app.Dispose();

    private RectTransform Rect => (RectTransform)element.Transform;

    private Image Graphic => element.GetComponent<Image>()!;

    private AnimanionImageRectUIModel Request(AnimationType type, ActionType action, float duration = 0.5f, float delay = 0f, Ease ease = Ease.Linear)
    {
        var m = new AnimanionImageRectUIModel(element, type, duration, delay, ease, action);
        // Must be attached before the dispatch, which hands the model over.
        m.PostProcessAnimator = () => completions++;
        app.Dispatch(EventGlobal.E_UIAnimationImageRectUI, m);
        return m;
    }

    /// <summary>
    /// Sideways slides start one canvas width away. Down and up start three screen heights away, 3
    /// * 960 = 2880, while BottomToCenter uses a fixed 2000.
    /// </summary>
    public static TheoryData<AnimationType, float, float> SlideStarts => new()
    {
        // Canvas 1080 wide (540 px window), screen 960 px high.
        { AnimationType.LeftToCenter, -1080, 0 },
        { AnimationType.RightToCenter, 1080, 0 },
        { AnimationType.DownToCenter, 0, -3 * 960 },
        { AnimationType.UpToCenter, 0, 3 * 960 },
        { AnimationType.BottomToCenter, 0, -2000 },
    };

    [Theory]
    [MemberData(nameof(SlideStarts))]
    public void A_slide_in_jumps_to_its_start_reaches_the_centre_after_its_time_and_completes_once(AnimationType type, float x, float y)
    {
        // Neither the start nor the end of a slide, so the jump at the dispatch is visible.
        Rect.AnchoredPosition = new Vector2(5, 5);
        Request(type, ActionType.Show, duration: 0.5f, delay: 0.2f, ease: Ease.InOutQuint);
        Assert.Equal(new Vector2(x, y), Rect.AnchoredPosition);

        app.Step(6); // 0.2 s of delay: not moved yet
        Assert.Equal(new Vector2(x, y), Rect.AnchoredPosition);
        // Delay and slide need 0.7 s, or 21 frames; 6 + 16 = 22 leaves one to spare.
        app.Step(16);
        Assert.Equal(Vector2.Zero, Rect.AnchoredPosition);
        Assert.Equal(1, completions);

        // Its hide goes back out the same way.
        Request(type, ActionType.Hide, duration: 0.5f);
        app.Step(16);
        Assert.Equal(new Vector2(x, y), Rect.AnchoredPosition);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_new_request_on_a_moving_element_kills_the_old_tweens_without_their_completion()
    {
        Request(AnimationType.LeftToCenter, ActionType.Show, duration: 1f);
        app.Step(10);
        // After 10 of 30 frames a linear slide from -1080 is near -720. The range below only asks
        // that it is on its way.
        var halfWay = Rect.AnchoredPosition;
        Assert.InRange(halfWay.X, -1079f, -1f);

        // A move-only hide starts from where the element is, not from a start state.
        Request(AnimationType.BottomToTop, ActionType.Hide, duration: 0.5f, delay: 5f);
        Assert.Equal(halfWay, Rect.AnchoredPosition);
        // One frame is enough to see movement, so the 5 s delay has no effect on this hide.
        app.Step(1);
        Assert.NotEqual(halfWay, Rect.AnchoredPosition);
        app.Step(30);
        Assert.Equal(new Vector2(0, -300), Rect.AnchoredPosition);
        // By now 41 frames have passed, more than the 30 of the first slide. Had its tweens
        // survived, their completion would have made this 2.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_fade_show_then_hide_is_opaque_in_its_own_colour_at_once_holds_for_the_delay_then_fades()
    {
        // Both requests fall in the same frame, so the hide replaces the show before it has moved.
        // That is why the element is opaque at once and only one completion is counted.
        Request(AnimationType.Fade, ActionType.Show, duration: 0.2f, ease: Ease.InOutBack);
        Request(AnimationType.Fade, ActionType.Hide, duration: 0.7f, delay: 1f, ease: Ease.OutBack);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), Graphic.Color);

        // 29 frames are 0.97 s, just short of the 1 s delay.
        app.Step(29);
        Assert.Equal(1f, Graphic.Color.A);
        // OutBack overshoots below zero on the way out; what counts is that it has left full opacity.
        app.Step(6);
        Assert.True(Graphic.Color.A < 0.9f, $"alpha {Graphic.Color.A} 0.2 s into the fade");
        // 29 + 6 + 18 = 53 frames, or 1.77 s, which covers the delay and the 0.7 s fade.
        app.Step(18);
        Assert.Equal(0f, Graphic.Color.A, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_shake_ignores_its_delay_and_a_move_only_hide_ignores_it_too()
    {
        // A delay of 2 s would last 60 frames, but the element is already turned after 3 and done
        // within 23.
        Request(AnimationType.Shake, ActionType.Show, duration: 0.5f, delay: 2f);
        app.Step(3);
        Assert.NotEqual(0f, Rect.LocalEulerAngles.Z);
        app.Step(20);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_fade_to_current_started_half_way_through_a_fade_ends_at_the_half_done_colour()
    {
        Graphic.Color = new Color(1, 1, 1, 1);
        // Fades from alpha 1 towards 0 and is stopped half way, near 0.5. The show that follows
        // takes the alpha at that moment as its goal, starts from 0 and ends there, not at 1.
        Request(AnimationType.FadeToCurrent, ActionType.Hide, duration: 1f);
        app.Step(15);
        var half = Graphic.Color.A;
        Assert.InRange(half, 0.3f, 0.7f);

        Request(AnimationType.FadeToCurrent, ActionType.Show, duration: 0.5f);
        Assert.Equal(0f, Graphic.Color.A);
        app.Step(16);
        Assert.Equal(half, Graphic.Color.A, 3);
    }

    [Fact]
    public void Rolling_in_is_set_to_1000_degrees_which_reads_back_as_280_and_turns_back_to_0()
    {
        Request(AnimationType.Rolling, ActionType.Show, duration: 0.5f);
        // 1000 is two full turns plus 280, and the turn back runs from 280. After 5 of 15 frames
        // that gives about 187; unwinding all 1000 degrees would read about 307, outside the range
        // below.
        Assert.Equal(280f, Rect.EulerAngles.Z, 2);
        app.Step(5);
        var z = Rect.EulerAngles.Z;
        Assert.InRange(z, 1f, 279f);
        app.Step(12);
        Assert.Equal(0f, Rect.EulerAngles.Z % 360f, 2);
        Assert.Equal(1f, Graphic.Color.A);
        Assert.Equal(1, completions);
    }

    public static TheoryData<AnimationType> ReversedHides => new() { AnimationType.FadeScale, AnimationType.RollingLeftToCenter };

    [Theory]
    [MemberData(nameof(ReversedHides))]
    public void A_hide_played_backwards_from_its_start_moves_nothing_and_never_completes(AnimationType type)
    {
        // The dispatch itself puts the element in the start state: scale 5 and alpha 0 for
        // FadeScale, or half a canvas width to the left and 280 degrees for the rolling one. The
        // values are therefore read after it, and 20 frames, over twice the duration, must leave
        // them alone. Code that waits for the completion of such a hide is not called.
        Request(type, ActionType.Hide, duration: 0.3f);
        var position = Rect.AnchoredPosition;
        var scale = Rect.LocalScale;
        var angle = Rect.EulerAngles.Z;
        var colour = Graphic.Color;

        app.Step(20);

        Assert.Equal(position, Rect.AnchoredPosition);
        Assert.Equal(scale, Rect.LocalScale);
        Assert.Equal(angle, Rect.EulerAngles.Z, 3);
        Assert.Equal(colour, Graphic.Color);
        Assert.Equal(0, completions);
        if (type == AnimationType.FadeScale)
        {
            Assert.Equal(new Vector3(5), Rect.LocalScale);
            Assert.Equal(0f, Graphic.Color.A);
        }
        else
        {
            Assert.Equal(new Vector2(-540, 0), Rect.AnchoredPosition);
            Assert.Equal(280f, angle, 2);
        }
    }

    [Fact]
    public void Scale_hide_flattens_z_before_shrinking_and_scale_show_grows_z_from_nothing()
    {
        Request(AnimationType.Scale, ActionType.Hide, duration: 0.3f);
        // Only z drops to 0 at the dispatch; x and y still have to shrink over the 9 frames of the
        // animation.
        Assert.Equal(new Vector3(1, 1, 0), Rect.LocalScale);
        app.Step(10);
        Assert.Equal(Vector3.Zero, Rect.LocalScale);

        Request(AnimationType.Scale, ActionType.Show, duration: 0.3f);
        Assert.Equal(Vector3.Zero, Rect.LocalScale);
        app.Step(10);
        Assert.Equal(Vector3.One, Rect.LocalScale);
        Assert.Equal(2, completions);
    }

    /// <summary>
    /// The three flags are the animator's state before the request, while it runs and after it.
    /// PreEnable, for example, turns an animator on and leaves it on, while EnableAndRedisableAfter
    /// turns it off again at the end.
    /// </summary>
    [Theory]
    [InlineData(AnimatorState.EnableAndRedisableAfter, false, true, false)]
    [InlineData(AnimatorState.DisableAndReenableAfter, true, false, true)]
    [InlineData(AnimatorState.PreEnable, false, true, true)]
    [InlineData(AnimatorState.PreDisable, true, false, false)]
    [InlineData(AnimatorState.None, true, true, true)]
    public void The_elements_animator_is_switched_before_and_after_as_its_state_asks(AnimatorState state, bool before, bool during, bool after)
    {
        var animator = element.AddComponent<Animator>();
        animator.Enabled = before;
        var m = new AnimanionImageRectUIModel(element, AnimationType.Scale, 0.3f, 0f, Ease.Linear, ActionType.Show, state);
        // The model looks the animator up when it is built, so the component has to be added
        // first.
        Assert.Same(animator, m.animator);
        app.Dispatch(EventGlobal.E_UIAnimationImageRectUI, m);
        Assert.Equal(during, animator.Enabled);
        app.Step(12);
        Assert.Equal(after, animator.Enabled);
    }

    [Fact]
    public void A_fade_of_an_element_without_a_graphic_animates_nothing_and_a_foreign_payload_is_an_error()
    {
        var bare = new SceneObject("Bare", typeof(RectTransform));
        bare.Transform.SetParent(element.Transform.Parent, false);
        // Cleared before the model is built, because its constructor already logs the two
        // warnings.
        app.Capture.Clear();
        var m = new AnimanionImageRectUIModel(bare, AnimationType.Fade, 0.2f);
        Assert.Equal(["AnimanionImageRectUIModel image== NULL", "AnimanionImageRectUIModel animator== NULL"], app.Capture.Of(LogLevel.Warning));
        app.Dispatch(EventGlobal.E_UIAnimationImageRectUI, m);
        Assert.False(Tweens.IsTweening(bare.Transform));

        // The two errors come from different places: the handler rejects a payload that is not a
        // model, and the constructor reports a missing element. Their order in the list follows
        // these two lines.
        app.Dispatch(EventGlobal.E_UIAnimationImageRectUI, "not a model");
        Assert.False(new AnimanionImageRectUIModel((SceneObject?)null).HasElement);
        Assert.Equal(["AnimanionImageRectUIModel == NULL", "AnimanionImageRectUIModel uiObject == NULL"], app.Errors);
    }
}

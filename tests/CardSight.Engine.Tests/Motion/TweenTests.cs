/*
 * Tests the tween engine: timing, callbacks, killing, delays, loops, playing backwards, rotations,
 * shakes, eases and sequences. Tweens are started through static calls or extension methods and
 * advance as the host is stepped, a thirtieth of a second at a time, or by a manual clock where
 * uneven frames matter. A tween made between frames has moved one frame after the next step, so
 * after n frames it has run n / 30 s. Counting wires a tween's callbacks to the shared log, and
 * the tests compare that list to check which callbacks ran and in what order.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Motion;

public sealed class TweenTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly List<string> log = [];

    /// <summary>
    /// A fixed seed makes the random jolts of the shake tests the same in each run.
    /// </summary>
    public TweenTests() => host.Tweens.Random = new Random(7);

    public void Dispose() => host.Dispose();

    private static RectTransform Rect(string name = "element")
    {
        var so = new SceneObject(name);
        return so.AddComponent<RectTransform>();
    }

    /// <summary>
    /// A class and not a struct, so the getter and setter lambdas work on the same instance that
    /// the test reads.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Returns the tween, so the call can wrap a tween expression and be chained further or passed
    /// into a sequence.
    /// </summary>
    private Tween Counting(Tween t, string name) =>
        t.OnStart(() => log.Add(name + ":start")).OnComplete(() => log.Add(name + ":complete"))
         .OnRewind(() => log.Add(name + ":rewind")).OnKill(() => log.Add(name + ":kill"));

    [Fact]
    public void A_tween_lands_exactly_on_its_end_and_completes_once()
    {
        var box = new Box();
        Counting(Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear), "a");
        host.Run(15);
        Assert.Equal(5f, box.Value, 3);
        host.Run(15);
        // Compared without a tolerance: the last frame must give the end value itself, not a sum
        // that comes close.
        Assert.Equal(10f, box.Value);
        host.Run(5);
        Assert.Equal(["a:start", "a:complete", "a:kill"], log);
        // A completed tween is removed by itself, which is where the "a:kill" after "a:complete"
        // comes from.
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Progress_comes_from_the_clock_so_a_long_frame_lands_where_the_clock_says()
    {
        var clock = new ManualClock();
        using var real = new EngineHost(new EngineOptions { Clock = clock, FrameDelta = null });
        var scaled = new Box();
        var unscaled = new Box();
        Tweens.To(() => scaled.Value, v => scaled.Value = v, 1f, 2f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled.Value, v => unscaled.Value = v, 1f, 2f).SetEase(Ease.Linear).SetUnscaledTime();
        // A step before the clock moves, so that the tweens exist at time zero and the frames
        // below count in full.
        real.Step();
        // Uneven frames: the value is the one the elapsed time gives, not a sum of per-frame steps.
        foreach (var d in new[] { 0.013, 0.029, 0.007, 0.051 })
        {
            clock.Advance(d);
            real.Step();
        }
        // The four frames add up to 0.1 s of a two-second tween, so both values are 0.05.
        Assert.Equal(0.1 / 2, unscaled.Value, 5);
        Assert.Equal(0.1 / 2, scaled.Value, 5);
        // A five-second stall: unscaled time takes all of it, scaled time only the capped frame.
        clock.Advance(5);
        real.Step();
        Assert.Equal(1f, unscaled.Value);
        Assert.Equal((0.1 + real.Time.MaximumDeltaTime) / 2, scaled.Value, 4);
    }

    [Fact]
    public void A_scaled_tween_waits_while_time_is_stopped_and_an_unscaled_one_does_not()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Tweens.To(() => scaled.Value, v => scaled.Value = v, 1f, 0.5f);
        Tweens.To(() => unscaled.Value, v => unscaled.Value = v, 1f, 0.5f).SetUnscaledTime();
        Time.TimeScale = 0f;
        // Twenty frames are 0.667 s, longer than the half-second tweens, so only the stopped time
        // scale can hold the first one at 0.
        host.Run(20);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);
        Time.TimeScale = 1f;
        host.Run(20);
        Assert.Equal(1f, scaled.Value);
    }

    /// <summary>
    /// Eight of 30 frames towards 10 leave 2.667 when the tween is simply killed; with completion
    /// it jumps to 10 first.
    /// </summary>
    public static TheoryData<bool, float, string[]> KillCases => new()
    {
        // complete?, value left, callbacks
        { false, 10f * 8 / 30, ["a:start", "a:kill"] },
        { true, 10f, ["a:start", "a:complete", "a:kill"] },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Killing_by_target_runs_the_completion_only_when_asked(bool complete, float left, string[] callbacks)
    {
        var rect = Rect();
        Counting(rect.TweenAnchoredPosition(new Vector2(10, 0), 1f).SetEase(Ease.Linear), "a");
        host.Run(8);
        Assert.Equal(1, Tweens.Kill(rect, complete));
        Assert.Equal(left, rect.AnchoredPosition.X, 3);
        host.Run(30);
        Assert.Equal(left, rect.AnchoredPosition.X, 3);
        Assert.Equal(callbacks, log);
        Assert.False(Tweens.IsTweening(rect));
    }

    [Fact]
    public void An_endless_tween_killed_with_completion_lands_on_its_end_and_completes()
    {
        var box = new Box();
        // A tween made from bare lambdas has no object to be found by, so SetTarget gives Kill
        // something to match.
        Counting(Tweens.To(() => box.Value, v => box.Value = v, 4f, 0.5f).SetLoops(-1, LoopMode.Yoyo), "a").SetTarget(box);
        // Forty frames are two full passes of 15 and ten frames of a third, so the value is
        // between its ends when the kill comes.
        host.Run(40);
        Tweens.Kill(box, complete: true);
        Assert.Equal(4f, box.Value);
        Assert.Equal(["a:start", "a:complete", "a:kill"], log);
    }

    [Fact]
    public void A_fade_in_killed_before_it_moves_leaves_a_following_delayed_fade_out_to_start_from_opaque()
    {
        var image = Rect().SceneObject.AddComponent<Image>();
        // Show: transparent, then towards white.
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        Tweens.Kill(image);
        Counting(image.TweenColor(Color.White, 0.25f).SetEase(Ease.Linear), "show");
        // Hide in the same breath: opaque at once, held for the delay, then out over half a second.
        image.Color = image.Color with { A = 1f };
        // No frame has run since "show" was made, so it is killed without ever having started and
        // the log gets only "show:kill".
        Tweens.Kill(image);
        Counting(image.TweenAlpha(0f, 0.5f).SetDelay(1f).SetEase(Ease.Linear), "hide");
        // The delay takes 30 frames. One frame before its end the colour must still be exactly
        // what was set, with no trace of the move towards white.
        host.Run(29);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        host.Run(9);
        // After 38 frames the fade has run 8 of its 15, leaving an alpha of 1 - 8/15, about 0.467.
        Assert.Equal(1f - (8f / 15f), image.Color.A, 3);
        host.Run(7);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(["show:kill", "hide:start", "hide:complete", "hide:kill"], log);
    }

    [Fact]
    public void Killing_one_target_leaves_the_tweens_of_another_component_of_the_same_object()
    {
        var rect = Rect();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0);
        rect.TweenScale(2f, 1f);
        image.TweenAlpha(1f, 1f);
        host.Step();
        Tweens.Kill(rect);
        Assert.True(Tweens.IsTweening(image));
        // With the step above this makes 32 frames, enough for the image's one-second tween to
        // finish.
        host.Run(31);
        Assert.Equal(1f, image.Color.A);
    }

    public static TheoryData<string> Makers => new() { "alpha", "scale", "position", "rotation" };

    /// <summary>
    /// The end values are the normal look of an element: opaque, full size, in place and unturned.
    /// They differ from the prepared state in the test below, so a wrong jump to the end would
    /// show.
    /// </summary>
    private static Tween Make(string kind, RectTransform rect, Image image) => kind switch
    {
        "alpha" => image.TweenAlpha(1f, 0.5f),
        "scale" => rect.TweenScale(1f, 0.5f),
        "position" => rect.TweenAnchoredPosition(Vector2.Zero, 0.5f),
        _ => rect.TweenRotation(Vector3.Zero, 0.5f, RotationMode.WholeDifference),
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void Played_backwards_from_its_start_a_tween_moves_nothing_and_never_completes(string kind)
    {
        var rect = Rect();
        var image = rect.SceneObject.AddComponent<Image>();
        // The prepared state of an element about to be hidden in reverse: transparent, large, away, turned.
        image.Color = new Color(1, 1, 1, 0);
        rect.LocalScale = new Vector3(5f);
        rect.AnchoredPosition = new Vector2(-540, 0);
        rect.EulerAngles = new Vector3(0, 0, 1000);
        // Read back after setting, because an angle of 1000 degrees is not returned as 1000.
        var before = (image.Color, rect.LocalScale, rect.AnchoredPosition, rect.EulerAngles);
        Counting(Make(kind, rect, image).SetDelay(0.1f).SetEase(Ease.OutBack), kind).PlayBackwards();
        host.Run(30);
        Assert.Equal(before, (image.Color, rect.LocalScale, rect.AnchoredPosition, rect.EulerAngles));
        // Neither "start" nor "complete" appears, and the rewind is reported once although 30
        // frames were run.
        Assert.Equal([kind + ":rewind"], log);
    }

    [Fact]
    public void Played_backwards_half_way_a_tween_returns_to_its_start_and_rewinds()
    {
        var box = new Box { Value = 2 };
        var t = Counting(Tweens.To(() => box.Value, v => box.Value = v, 12f, 1f).SetEase(Ease.Linear), "a");
        host.Run(15);
        t.PlayBackwards();
        // Fifteen frames forwards and six back leave nine, so the value is 2 + 10 * 9/30 = 5.
        host.Run(6);
        Assert.Equal(2f + (10f * 9 / 30), box.Value, 3);
        host.Run(20);
        Assert.Equal(2f, box.Value);
        Assert.Equal(["a:start", "a:rewind"], log);
        // Unlike a completed tween, a rewound one is not removed; it stays active but paused.
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void A_delayed_tween_holds_still_and_starts_from_the_value_it_finds_when_the_delay_ends()
    {
        var box = new Box { Value = 0 };
        Counting(Tweens.To(() => box.Value, v => box.Value = v, 10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear), "a");
        host.Run(10);
        Assert.Empty(log);
        // Changed during the delay on purpose: the start value must be read when the delay ends,
        // not when the tween is made.
        box.Value = 4;
        host.Run(5);
        Assert.Equal(["a:start"], log);
        host.Run(5);
        // 0.5 s delay, then 5 of 15 frames of the run from 4 to 10.
        Assert.Equal(4f + (6f * 5 / 15), box.Value, 3);
        host.Run(15);
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// The 40 frames last 1.33 s, longer than the largest delay and the shake together (0.9 s), so
    /// the end state can be checked after the loop.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void A_shake_jolts_within_its_strength_and_ends_where_it_began(float delay)
    {
        var rect = Rect();
        rect.EulerAngles = new Vector3(0, 0, 30);
        var t = rect.ShakeRotation(0.6f, new Vector3(0, 0, 180), vibrato: 3, randomness: -180, fadeOut: false).SetDelay(delay);
        var moved = false;
        var firstMoveFrame = -1;
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            var z = AngleFrom30(rect.EulerAngles.Z);
            Assert.True(MathF.Abs(z) <= 180.01f, $"jolted {z} degrees");
            // The strength has no x part, so the shake must stay off that axis.
            Assert.Equal(0f, rect.EulerAngles.X, 3);
            if (MathF.Abs(z) > 1f && !moved)
            {
                moved = true;
                // The tween was made before frame 1, so the frame count divided by 30 is the time
                // since it was made.
                firstMoveFrame = Time.FrameCount;
            }
        }
        Assert.True(moved);
        Assert.False(t.IsActive);
        Assert.Equal(30f, rect.EulerAngles.Z, 2);
        // Without a delay it moves in its first frames; with one, not before the delay is over.
        Assert.InRange(firstMoveFrame * (1f / 30f), delay, delay + 0.2f);
    }

    /// <summary>
    /// Signed distance from the 30 degrees at which the shake begins, folded into -180 to 180. For
    /// example 350 gives 320 and then -40.
    /// </summary>
    private static float AngleFrom30(float z)
    {
        var d = (z - 30f) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    [Fact]
    public void A_rotation_target_of_1000_degrees_reads_back_as_280_and_turns_back_through_the_whole_difference()
    {
        var rect = Rect();
        rect.EulerAngles = new Vector3(0, 0, 1000);
        // 1000 less two full turns is 280. The whole difference to 0 is then -280, which puts the
        // half-way point at 140.
        Assert.Equal(280f, rect.EulerAngles.Z, 2);
        rect.TweenRotation(Vector3.Zero, 1f, RotationMode.WholeDifference).SetEase(Ease.Linear);
        host.Run(15);
        Assert.Equal(140f, rect.EulerAngles.Z, 2);
        host.Run(15);
        Assert.Equal(0f, Wrapped(rect.EulerAngles.Z), 2);
    }

    /// <summary>
    /// From 280 to 0 the shortest way is up through 360, so half-way is 320. From 0 to 360 the
    /// shortest difference is nothing, so it stands still. From 10 to 350 it goes down by 20 and
    /// passes 0 half-way.
    /// </summary>
    public static TheoryData<float, float, RotationMode, float> RotationCases => new()
    {
        // from, to, mode, angle read back half way
        { 280f, 0f, RotationMode.WholeDifference, 140f },
        { 280f, 0f, RotationMode.Shortest, 320f },
        { 0f, 360f, RotationMode.WholeDifference, 180f },
        { 0f, 360f, RotationMode.Shortest, 0f },
        { 10f, 350f, RotationMode.Shortest, 0f },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotation_modes_choose_the_way_round(float from, float to, RotationMode mode, float halfWay)
    {
        var t = new SceneObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, from);
        t.TweenLocalRotation(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        host.Run(15);
        Assert.Equal(Wrapped(halfWay), Wrapped(t.LocalEulerAngles.Z), 1);
        host.Run(15);
        Assert.Equal(Wrapped(to), Wrapped(t.LocalEulerAngles.Z), 1);
    }

    /// <summary>
    /// Brings an angle into 0 to 360 and counts anything just short of a full turn as 0, so -10
    /// becomes 350 and 359.97 becomes 0. Without that last step, rounding noise around zero would
    /// look like a difference of 360.
    /// </summary>
    private static float Wrapped(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a > 359.95f ? 0f : a;
    }

    /// <summary>
    /// With overshoot s and u = t - 1, OutBack is 1 + u * u * ((s + 1) * u + s). For s = 1 and t =
    /// 0.75 that is 1 + 0.0625 * 0.5 = 1.03125. InOutQuint at 0.25 is 16 * 0.25^5 = 0.015625.
    /// </summary>
    public static TheoryData<Ease, float, float, float> EaseCases => new()
    {
        // ease, overshoot (NaN = default), progress, eased
        { Ease.Linear, float.NaN, 0.25f, 0.25f },
        { Ease.InOutQuint, float.NaN, 0.5f, 0.5f },
        { Ease.InOutQuint, float.NaN, 0.25f, 0.015625f },
        { Ease.OutQuad, float.NaN, 0.5f, 0.75f },
        { Ease.InBack, float.NaN, 0.5f, -0.0876975f },
        { Ease.OutBack, float.NaN, 0.5f, 1.0876975f },
        { Ease.OutBack, 1f, 0.5f, 1f },
        { Ease.OutBack, 1f, 0.75f, 1.03125f },
        { Ease.OutBounce, float.NaN, 1f, 1f },
        { Ease.OutElastic, float.NaN, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(EaseCases))]
    public void Eases_follow_their_curves(Ease ease, float overshoot, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t, overshoot), 4);

    [Fact]
    public void A_smaller_overshoot_overshoots_less_and_both_settle_on_the_target()
    {
        // Takes the highest of 101 evenly spaced samples. For an overshoot of 1 the true peak is 1
        // + 1/27, about 1.037, at t = 2/3, which the second range allows for.
        float Peak(float s)
        {
            var peak = 0f;
            for (var i = 0; i <= 100; i++) peak = MathF.Max(peak, Eases.Evaluate(Ease.OutBack, i / 100f, s));
            return peak;
        }
        Assert.InRange(Peak(float.NaN), 1.09f, 1.11f);
        Assert.InRange(Peak(1f), 1.03f, 1.045f);
        Assert.Equal(1f, Eases.Evaluate(Ease.OutBack, 1f, 1f));
    }

    /// <summary>
    /// The lower-case row shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("inoutquint", Ease.InOutQuint)]
    [InlineData("Linear", Ease.Linear)]
    public void Eases_are_found_by_name(string name, Ease ease) => Assert.Equal(ease, Eases.Parse(name));

    /// <summary>
    /// "27" is here because .NET's own enum parsing accepts a number as a value; Eases.Parse must
    /// refuse it as a name.
    /// </summary>
    [Theory]
    [InlineData("Springy")]
    [InlineData("27")]
    public void An_unknown_ease_name_is_an_error_that_names_it(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Eases.Parse(name));
        Assert.Contains($"\"{name}\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sequence_plays_its_members_in_order_and_a_long_frame_runs_every_completion_in_order()
    {
        var a = new Box();
        var b = new Box();
        var s = Tweens.Sequence();
        s.Append(Counting(Tweens.To(() => a.Value, v => a.Value = v, 1f, 0.5f).SetEase(Ease.Linear), "a"))
         .AppendCallback(() => log.Add("between"))
         .AppendInterval(0.2f)
         .Append(Counting(Tweens.To(() => b.Value, v => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear), "b"))
         .Join(Tweens.DelayedCall(0.1f, () => log.Add("joined")));
        s.OnComplete(() => log.Add("sequence"));
        Assert.Equal(1.2f, s.Duration, 4);
        host.Run(9);
        Assert.Equal(0.3f / 0.5f, a.Value, 3);
        Assert.Equal(0f, b.Value);
        Assert.Equal(["a:start"], log);
        host.Run(16);
        Assert.Equal(1f, a.Value);
        // After 25 frames the time is 0.833 s, past the joined call but short of the end, so
        // "sequence" is not logged yet. A member that completes inside a sequence logs no kill.
        Assert.Equal(["a:start", "a:complete", "between", "b:start", "joined"], log);
        Assert.Equal(((25f / 30f) - 0.7f) / 0.5f, b.Value, 3);

        // The same sequence in one long frame: every member lands and completes, in time-line order.
        log.Clear();
        a.Value = b.Value = 0;
        var clock = new ManualClock();
        // Made before the second sequence, which is driven by this host. The first sequence is
        // left unfinished, and as its host is not stepped again it adds nothing to the cleared
        // log.
        using var real = new EngineHost(new EngineOptions { Clock = clock, FrameDelta = null });
        var s2 = Tweens.Sequence();
        s2.Append(Counting(Tweens.To(() => a.Value, v => a.Value = v, 1f, 0.5f), "a")).AppendCallback(() => log.Add("between"))
          .Append(Counting(Tweens.To(() => b.Value, v => b.Value = v, 1f, 0.5f), "b")).SetUnscaledTime();
        real.Step();
        clock.Advance(3);
        real.Step();
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        Assert.Equal(["a:start", "a:complete", "between", "b:start", "b:complete"], log);
        Assert.False(s2.IsActive);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 2, 1f)]
    [InlineData(LoopMode.Yoyo, 2, 0f)]
    [InlineData(LoopMode.Yoyo, 3, 1f)]
    public void Loops_repeat_or_swing_back(LoopMode mode, int loops, float end)
    {
        var box = new Box();
        var t = Tweens.To(() => box.Value, v => box.Value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, mode);
        // One pass is 15 frames, so this stops six frames into the second: 0.4 when restarting, 1
        // - 0.4 = 0.6 when swinging back.
        host.Run(15 + 6);
        Assert.Equal(mode == LoopMode.Yoyo ? 0.6f : 0.4f, box.Value, 3);
        host.Run(15 * loops);
        // An even number of swings ends at the start value and an odd number at the end value.
        Assert.Equal(end, box.Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped_without_its_callbacks()
    {
        var rect = Rect();
        Counting(rect.TweenScale(3f, 1f), "a");
        host.Run(3);
        EngineObject.Destroy(rect.SceneObject);
        host.Run(40);
        // Destroying the object gives neither "complete" nor "kill", unlike a call to Tweens.Kill.
        Assert.Equal(["a:start"], log);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_of_the_same_target()
    {
        var rect = Rect();
        rect.TweenScale(2f, 0.2f).OnComplete(() => rect.TweenScale(0f, 0.2f).OnComplete(() => log.Add("second")));
        // 0.2 s is six frames, so the first tween ends here and its callback creates the second.
        host.Run(6);
        Assert.Equal(2f, rect.LocalScale.X);
        // The second tween began at the moment the first ended, so it has moved in the very next frame.
        host.Step();
        Assert.InRange(rect.LocalScale.X, 1f, 1.9f);
        host.Run(5);
        Assert.Equal(0f, rect.LocalScale.X);
        Assert.Equal(["second"], log);
    }

    /// <summary>
    /// The first tween throws from its setter on being applied. The second must still reach its
    /// end, and the exception's message has to appear in an error entry.
    /// </summary>
    [Fact]
    public void A_failing_setter_ends_its_tween_only_and_says_why()
    {
        using var capture = new LogCapture();
        var box = new Box();
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 0.5f);
        Tweens.To(() => box.Value, v => box.Value = v, 1f, 0.5f);
        host.Run(20);
        Assert.Equal(1f, box.Value);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken setter", StringComparison.Ordinal));
    }
}

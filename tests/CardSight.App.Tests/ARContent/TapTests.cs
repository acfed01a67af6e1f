/*
 * Tests what a tap on a content sets off: animation triggers, the hint that invites a tap, and a
 * spawned effect. Content builds an animator with a TapAnimationLoop, and Tap drives the harness's
 * virtual pointer through one press and release. The constructor subscribes to the two hint
 * events, so tests can count requests and removals. Times are counted in frames of 1/30 s, which
 * makes 90 frames the 3 s idle limit.
 */
using System.Numerics;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App.Tests.ARContent;

public sealed class TapTests : IDisposable
{
    /// <summary>
    /// A and B accept both triggers, including the one leading back to themselves, and nothing
    /// returns to Idle. The current state therefore tells which trigger fired last.
    /// </summary>
    private const string Machine = """
        { "name": "M", "parameters": [ { "name": "Trigger_1", "type": "trigger" }, { "name": "Trigger_2", "type": "trigger" } ],
          "layers": [ { "name": "Base", "default": "Idle", "states": [
            { "name": "Idle", "transitions": [
              { "to": "A", "conditions": [ { "parameter": "Trigger_1", "mode": "if" } ], "duration": 0 },
              { "to": "B", "conditions": [ { "parameter": "Trigger_2", "mode": "if" } ], "duration": 0 } ] },
            { "name": "A", "transitions": [ { "to": "B", "conditions": [ { "parameter": "Trigger_2", "mode": "if" } ], "duration": 0 }, { "to": "A", "conditions": [ { "parameter": "Trigger_1", "mode": "if" } ], "duration": 0 } ] },
            { "name": "B", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Trigger_1", "mode": "if" } ], "duration": 0 }, { "to": "B", "conditions": [ { "parameter": "Trigger_2", "mode": "if" } ], "duration": 0 } ] } ] } ] }
        """;

    private readonly AppHarness app = new(debug: true);
    private readonly List<object?> hintSet = [];
    private int hintRemoved;

    public TapTests()
    {
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_SetHintTarget), (Action<IEvent>)(e => hintSet.Add(e.data)));
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_RemoveHintTarget), () => hintRemoved++);
    }

    public void Dispose() => app.Dispose();

    private VirtualInput Pointer => (VirtualInput)app.Host.InputSource;

    /// <summary>
    /// Takes two frames, one that sees the press and one that sees the release, so that the next
    /// press counts as a new one. Tests that count idle time have to include them.
    /// </summary>
    private void Tap()
    {
        Pointer.Press(270, 480);
        app.Step();
        Pointer.Release();
        app.Step();
    }

    private (SceneObject Content, Animator Animator, TapAnimationLoop Loop) Content()
    {
        var content = new SceneObject("Content");
        var animator = content.AddComponent<Animator>();
        animator.StateMachine = AnimationStateMachine.FromJson(Machine);
        var loop = content.AddComponent<TapAnimationLoop>();
        loop.TargetAnimator = animator;
        return (content, animator, loop);
    }

    [Fact]
    public void An_untouched_content_asks_for_the_hint_once_after_3_s_and_the_first_tap_hides_it_for_good()
    {
        var (content, _, loop) = Content();
        // 89 frames are 2.97 s, just short of the limit; two more make 3.03 s and pass it.
        app.Step(89);
        Assert.Empty(hintSet);
        app.Step(2);
        Assert.Same(content.Transform, Assert.Single(hintSet));

        Tap();
        Assert.Equal(1, hintRemoved);
        // More than twice the idle time goes by, so a hint that could come back would have done
        // so.
        app.Step(200);
        Assert.Single(hintSet);
        Assert.True(loop._isHintShowed);
    }

    [Fact]
    public void Taps_before_the_idle_time_restart_the_count()
    {
        Content();
        for (var i = 0; i < 3; i++)
        {
            // Two seconds of waiting before each tap stay under the limit, though the three rounds
            // together last over six. Only a count restarted by the tap keeps the hint away.
            app.Step(60);
            Tap();
        }
        Assert.Empty(hintSet);
        app.Step(92);
        Assert.Single(hintSet);
    }

    [Theory]
    [InlineData(1, new[] { "A" })]
    [InlineData(4, new[] { "A", "B", "A", "B" })]
    public void Taps_fire_the_triggers_round_robin(int taps, string[] states)
    {
        var (_, animator, _) = Content();
        // Lets the animator enter Idle before the first tap.
        app.Step();
        var seen = new List<string>();
        for (var i = 0; i < taps; i++)
        {
            Tap();
            app.Step(3);
            seen.Add(animator.GetCurrentStateInfo(0).Name);
        }
        Assert.Equal(states, seen);
    }

    [Fact]
    public void Random_triggers_stay_within_the_list()
    {
        var (_, animator, loop) = Content();
        loop.IsRandom = true;
        var seen = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            Tap();
            app.Step(2);
            seen.Add(animator.GetCurrentStateInfo(0).Name);
        }
        // Idle is not in the allowed set, so a tap that fired no trigger at the start fails here.
        // Which of the two states is drawn stays open.
        Assert.Subset(new HashSet<string> { "A", "B" }, seen);
        // Random choice leaves the round-robin position at its initial -1.
        Assert.Equal(-1, loop._lastIndex);
    }

    [Fact]
    public void The_hint_follows_its_content_on_screen_and_goes_when_the_content_is_destroyed()
    {
        var repo = Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources");
        foreach (var file in new[] { "Prefabs/UI/TapHint.json", "Sprites/ui/ring.png", "Sprites/ui/dot.png", "Sprites/ui/tap_pointer.png", "Sprites/ui/tap_pointer_outline.png" })
        {
            var to = Path.Combine(app.ResourceDir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(repo, file), to);
        }
        // The files were copied in after the harness had started, so results cached by earlier
        // lookups have to go before the prefab is loaded.
        app.Host.Resources.ClearCache();
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        // The hint is created and stepped before the content, so it is already listening when the
        // request comes.
        var hint = Resources.Load<Template>("Prefabs/UI/TapHint")!.Instantiate();
        app.Step();
        var view = hint.GetComponent<TapHint>()!;
        var graphic = view.CurrentRectTransform!;
        Assert.False(graphic.SceneObject.ActiveSelf);

        var (content, _, _) = Content();
        app.Step(95);
        Assert.True(graphic.SceneObject.ActiveSelf);
        var at = graphic.AnchoredPosition;
        content.Transform.Position = new Vector3(1, 0, 0);
        app.Step();
        // The content moves sideways only, so the graphic must shift right on screen and keep its
        // height.
        Assert.True(graphic.AnchoredPosition.X > at.X + 10, $"the hint moved from {at} to {graphic.AnchoredPosition}");
        Assert.Equal(at.Y, graphic.AnchoredPosition.Y, 2);

        EngineObject.Destroy(content);
        app.Step();
        Assert.False(graphic.SceneObject.ActiveSelf);
        Assert.Null(view._targetTransform);
    }

    /// <summary>
    /// A press within a tenth of a second of the start spawns nothing, as if a tap had just
    /// happened. In the last row 0.75 comes too soon after 0.7 and is dropped, leaving three
    /// effects from four presses.
    /// </summary>
    public static TheoryData<float[], int> SpawnTimes => new()
    {
        // press times in seconds of game time, effects spawned
        { [0.05f], 0 },
        { [0.5f, 0.55f], 1 },
        { [0.5f, 0.7f], 2 },
        { [0.5f, 0.7f, 0.75f, 0.95f], 3 },
    };

    [Theory]
    [MemberData(nameof(SpawnTimes))]
    public void A_tap_spawns_one_effect_at_most_every_tenth_of_a_second_and_the_effect_goes_after_its_time(float[] pressTimes, int spawned)
    {
        app.WriteResource("Prefabs/Fx.json", """{ "name": "Fx" }""");
        var host = new SceneObject("Content");
        var at = new SceneObject("At");
        at.Transform.SetParent(host.Transform, false);
        var spawner = host.AddComponent<TapSpawnObject>();
        spawner.VfxPrefab = Resources.Load<Template>("Prefabs/Fx");
        spawner.VfxSpawnTransform = at.Transform;
        spawner.DestroyAfterTime = 1f;
        // Game time since start, in frames of 1/30 s: each press lands on the first frame at or after its time.
        foreach (var t in pressTimes)
        {
            while (Time.TimeSinceStart + (1 / 30f) < t - 1e-4f) app.Step();
            // The wait stops one frame early because the press is seen by the step that follows.
            // For 0.5 it stops at 14/30 and the press lands on 15/30; 0.55 lands on 17/30, still
            // under a tenth later.
            Pointer.Press(10, 10);
            app.Step();
            Pointer.Release();
        }
        Assert.Equal(spawned, at.Transform.ChildCount);
        // Forty frames are 1.33 s, longer than the effect's lifetime of 1 s.
        app.Step(40);
        Assert.Equal(0, at.Transform.Children.Count(c => !c.IsDestroyed));
    }
}

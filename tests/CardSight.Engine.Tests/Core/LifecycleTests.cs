/*
 * Pins down the frame loop of EngineHost: the order of behaviour hooks, activation, destruction,
 * frame hooks, lookups, scene unloading, time and orientation. Most tests attach a Recorder, whose
 * journal entries read "name.hook@frame", then step the host and compare the journal. The name in
 * an entry is that of the scene object, and the frame is Time.FrameCount, which is 0 until the
 * first Step. The constructor empties the journal before the test body runs.
 */
namespace CardSight.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost host = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Hooks_run_in_frame_order_with_start_before_the_first_update()
    {
        var so = new SceneObject("a");
        so.AddComponent<Recorder>().Label = "a";
        Assert.Equal(["a.Awake@0", "a.OnEnable@0"], Recorder.Journal);
        // Makes a fixed step as long as a frame, so that exactly one FixedUpdate falls into the
        // step below.
        host.Time.FixedDeltaTime = 1f / 30f;
        host.Step();
        Assert.Equal(["a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.FixedUpdate@1", "a.Update@1", "a.LateUpdate@1"], Recorder.Journal);
    }

    [Fact]
    public void An_object_added_inactive_wakes_only_when_activated_and_deactivation_disables_the_subtree()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // Must come before AddComponent: in an active tree the Recorder would wake at once, and
        // the empty journal below would fail.
        parent.SetActive(false);
        child.AddComponent<Recorder>().Label = "c";
        Assert.Empty(Recorder.Journal);
        // The child keeps its own active flag; only the inactive parent makes it inactive in the
        // hierarchy.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake@0", "c.OnEnable@0"], Recorder.Journal);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable@0", Recorder.Journal[^1]);
        Assert.Null(SceneObject.Find("c"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_delayed_destroy_after_its_time()
    {
        var a = new SceneObject("a");
        a.AddComponent<Recorder>().Label = "a";
        var b = new SceneObject("b");
        EngineObject.Destroy(a);
        EngineObject.Destroy(b, 0.5f);
        // Destroy only queues the object, which stays alive until the step ends.
        Assert.False(a.IsDestroyed);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy@1", Recorder.Journal);
        // Skip(1) passes over the first Update entry, so one update of the doomed object is
        // allowed in frame 1 but a second is not.
        Assert.DoesNotContain("a.Update@1", Recorder.Journal.Where(l => l.StartsWith("a.Update", StringComparison.Ordinal)).Skip(1));
        // At 1/30 s a frame, 14 frames make 0.467 s, short of the 0.5 s delay; the two frames
        // after that bring it to 0.533 s.
        host.Run(13);
        Assert.False(b.IsDestroyed);
        host.Run(2);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_behaviour_added_during_update_starts_next_frame_and_removal_during_update_is_safe()
    {
        var a = new SceneObject("a");
        var ra = a.AddComponent<Recorder>();
        ra.Label = "a";
        var b = new SceneObject("b");
        var rb = b.AddComponent<Recorder>();
        rb.Label = "b";
        // This step gets the Start of both behaviours out of the way, so frame 2 shows only the
        // effects of the callback.
        host.Step();
        // Runs inside a's Update in frame 2, while b, which was added later, still waits for its
        // turn. Clearing OnUpdate makes it happen once; otherwise frame 3 would create another
        // "c".
        ra.OnUpdate = () =>
        {
            EngineObject.DestroyImmediate(b);
            new SceneObject("c").AddComponent<Recorder>().Label = "c";
            ra.OnUpdate = null;
        };
        Recorder.Journal.Clear();
        host.Step();
        Assert.DoesNotContain("b.Update@2", Recorder.Journal);
        Assert.DoesNotContain("c.Update@2", Recorder.Journal);
        // Started before the late update of the frame it was made in, updated from the next frame.
        Assert.Contains("c.Start@2", Recorder.Journal);
        host.Step();
        Assert.Contains("c.Update@3", Recorder.Journal);
    }

    /// <summary>What hook "a" or "b" does to the post-render hooks the first time it runs.</summary>
    public static TheoryData<string, string, string, string> HookChanges => new()
    {
        // changer, change, hooks run in the frame of the change, hooks run in the next frame
        { "a", "remove self", "a b", "b" },
        { "a", "remove other", "a", "a" },
        { "a", "add c", "a b", "a b c" },
        { "b", "remove other", "a b", "b" },
        { "b", "remove self", "a b", "a" },
    };

    /// <summary>
    /// A hook removed before its turn does not run in that frame: when a removes b, frame 1 gives
    /// "a". A hook added during the phase waits for the next frame: when a adds c, the frames give
    /// "a b" and then "a b c".
    /// </summary>
    [Theory]
    [MemberData(nameof(HookChanges))]
    public void Frame_hooks_that_change_the_hook_list_skip_no_other_hook(string changer, string change, string firstFrame, string nextFrame)
    {
        var ran = new List<string>();
        var hooks = new Dictionary<string, Action>();
        var changed = false;
        void Run(string name)
        {
            ran.Add(name);
            // Only the first run of the changer alters the list, so the second frame shows the
            // settled result.
            if (name != changer || changed) return;
            changed = true;
            var other = name == "a" ? "b" : "a";
            switch (change)
            {
                case "remove self": host.RemoveFrameHook(FramePhase.PostRender, hooks[name]); break;
                case "remove other": host.RemoveFrameHook(FramePhase.PostRender, hooks[other]); break;
                default: host.AddFrameHook(FramePhase.PostRender, hooks["c"]); break;
            }
        }
        // All three delegates are stored, but only a and b are registered below; c joins when a
        // case adds it. Removal needs the same delegate instance that was added, which is why they
        // are kept here.
        foreach (var name in new[] { "a", "b", "c" }) hooks[name] = () => Run(name);
        host.AddFrameHook(FramePhase.PostRender, hooks["a"]);
        host.AddFrameHook(FramePhase.PostRender, hooks["b"]);

        host.Step();
        Assert.Equal(firstFrame, string.Join(' ', ran));
        ran.Clear();
        host.Step();
        Assert.Equal(nextFrame, string.Join(' ', ran));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_object()
    {
        var a = new SceneObject("a");
        var r = a.AddComponent<Recorder>();
        host.Step();
        r.Enabled = false;
        // Cleared after disabling, so that the OnDisable entry does not count against the empty
        // journal.
        Recorder.Journal.Clear();
        host.Step();
        Assert.Empty(Recorder.Journal);
        Assert.True(a.ActiveInHierarchy);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Lookups_find_active_objects_by_name_and_components_up_and_down_the_tree()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var rec = leaf.AddComponent<Recorder>();
        // Takes mid and leaf out of the active hierarchy while root stays active, so the plain
        // lookups must miss leaf and those with includeInactive must find it.
        mid.SetActive(false);

        Assert.Same(root, SceneObject.Find("root"));
        Assert.Null(SceneObject.Find("leaf"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(root.Transform, leaf.GetComponentInParent<Transform>(includeInactive: true)!.Root);
        // Finding by path from a transform reaches inactive children, unlike SceneObject.Find
        // above.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    [Fact]
    public void Scene_unload_keeps_objects_marked_to_survive()
    {
        var keep = new SceneObject("keep");
        var child = new SceneObject("child");
        child.Transform.SetParent(keep.Transform);
        // Marking a child must save its whole tree, so the assertion looks at the parent.
        EngineObject.DontDestroyOnLoad(child);
        var drop = new SceneObject("drop");
        host.LoadEmptyScene();
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void Time_advances_by_the_frame_delta_and_the_time_scale_scales_only_scaled_time()
    {
        host.Step();
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(1f / 30f, Time.DeltaTime, 5);
        // Takes effect from the next frame. Scaled time then reads 1/30 + 1/60 = 0.05 s, while
        // unscaled time reads 2/30 = 0.067 s.
        Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(1f / 60f, Time.DeltaTime, 5);
        Assert.Equal(1f / 30f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2f / 30f, Time.UnscaledTime, 5);
        Assert.Equal((1f / 30f) + (1f / 60f), Time.TimeSinceStart, 5);
    }

    [Fact]
    public void Orientation_requests_are_reported_in_a_later_frame()
    {
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        // The request is not visible until a step has run, so code that sets the orientation
        // cannot rely on the new screen size in the same frame.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        host.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.True(Screen.Width > Screen.Height);
        Assert.Equal(16.0 / 9.0, Screen.Width / (double)Screen.Height, 2);
    }
}

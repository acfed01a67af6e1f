/*
 * Exercises the Animator with state machines and clips that the tests write as JSON into a
 * temporary resource folder and load through Resources. Robot writes the shared clips and a given
 * machine, builds a small object tree and returns its animator; the test then steps the host and
 * compares transforms, state info and recorded calls with values worked out from the frame count.
 * The fixture's host moves a thirtieth of a second per step. A default state entered in frame 1
 * starts at time zero, so after n frames it is at (n - 1) / 30 s, while a state started by Play
 * between frames is one frame further on.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Motion;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("cardsight-anim-").FullName;
    private readonly EngineHost host;

    public AnimatorTests() => host = new EngineHost(new EngineOptions { ResourceRoot = root });

    public void Dispose()
    {
        // The host is shut down before the folder it loads from is deleted.
        host.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>Notes what the animation calls on it, in order.</summary>
    public sealed class Receiver : Behaviour
    {
        public static readonly List<string> Calls = [];
        /// <summary>
        /// Glow and Lit are set by name from the curves of the Glow clip; no code here assigns
        /// them.
        /// </summary>
        public float Glow;
        public bool Lit;

        /// <summary>
        /// The frame number lets a test check when an event fired as well as that it fired:
        /// "ping@31" is the start of Idle's second pass.
        /// </summary>
        public void Ping() => Calls.Add("ping@" + Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Say(string word) => Calls.Add("say:" + word);
    }

    /// <summary>
    /// Records the state callbacks of the machine in TwoStates, where the JSON fills in Label. Only
    /// the first update after an enter is logged, so the expected lists do not depend on how many
    /// frames a test runs. The list is static and shared by the tests, which is why Robot clears
    /// it.
    /// </summary>
    public sealed class Tracer : StateBehaviour
    {
        public static readonly List<string> Calls = [];
        public string Label = "";
        private bool updatedOnce;

        public override void OnStateEnter(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
        {
            updatedOnce = false;
            Calls.Add($"enter {Label} ({stateInfo.Name})");
        }

        public override void OnStateUpdate(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
        {
            if (updatedOnce) return;
            updatedOnce = true;
            Calls.Add($"update {Label}");
        }

        public override void OnStateExit(Animator animator, AnimationStateInfo stateInfo, int layerIndex) => Calls.Add($"exit {Label}");

        public override void OnAnimatorDisable(Animator animator) => Calls.Add($"disable {Label}");
    }

    /// <summary>
    /// Takes the same path that Resources.Load is given, without an extension, and creates the
    /// folders on the way. A file has to be written before the load that refers to it.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Over its one-second loop the arm's y runs from 0 to 1, so y equals the fraction of the
    /// current pass: 2.6 s gives 0.6. Only y is keyed, which lets tests see what happens to x, to
    /// the turn and to Sparks while Idle plays.
    /// </summary>
    private const string Clips = """
        { "name": "Idle", "length": 1, "loop": true, "curves": [
            { "path": "Arm", "property": "localPosition.y", "keys": [[0, 0], [1, 1]] } ],
          "events": [ { "time": 0, "function": "Ping" }, { "time": 0.5, "function": "Say", "argument": "half" } ] }
        """;

    /// <summary>
    /// Does not loop. It keys the whole position, so it holds x at 10 and also forces y and z to 0.
    /// The turn goes from 0 to 90 degrees, which makes z / 90 the normalised time.
    /// </summary>
    private const string Wave = """
        { "name": "Wave", "length": 1, "curves": [
            { "path": "Arm", "property": "localPosition", "keys": [[0, 10, 0, 0], [1, 10, 0, 0]] },
            { "path": "Arm/Sparks", "property": "active", "keys": [[0, 1]] },
            { "path": "Arm", "property": "localEulerAngles.z", "keys": [[0, 0], [1, 90]] } ] }
        """;

    /// <summary>
    /// Builds Robot/Arm/Sparks to match the paths in the clips, with Sparks switched off so that
    /// Wave's "active" curve has a visible effect. The clip files are written before the machine is
    /// loaded because the machine refers to them by path. No frame has run when the animator is
    /// returned, so a test can still change the start pose.
    /// </summary>
    private Animator Robot(string machine)
    {
        Write("Animations/Test/Idle", Clips);
        Write("Animations/Test/Wave", Wave);
        Write("Animations/Test/Robot", machine);
        var robot = new SceneObject("Robot");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(robot.Transform, false);
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(arm.Transform, false);
        sparks.SetActive(false);
        robot.AddComponent<Receiver>();
        var animator = robot.AddComponent<Animator>();
        animator.StateMachine = Resources.Load<AnimationStateMachine>("Animations/Test/Robot") ?? throw new InvalidOperationException("no machine");
        // Cleared last, so that a test sees only the calls made after the set-up.
        Receiver.Calls.Clear();
        Tracer.Calls.Clear();
        return animator;
    }

    /// <summary>
    /// Idle fades to Wave over 0.5 s, which is 15 frames, when Trigger_1 is set. Wave goes back to
    /// Idle at the end of its one pass with no fade and no condition. Speed scales Idle only and
    /// defaults to 1.
    /// </summary>
    private const string TwoStates = """
        { "name": "Robot",
          "parameters": [ { "name": "Trigger_1", "type": "trigger" }, { "name": "Speed", "type": "float", "default": 1 } ],
          "layers": [ { "name": "Base", "default": "Idle", "states": [
            { "name": "Idle", "clip": "@Animations/Test/Idle", "speedParameter": "Speed",
              "behaviours": [ { "type": "Tracer", "Label": "idle" } ],
              "transitions": [ { "to": "Wave", "conditions": [ { "parameter": "Trigger_1", "mode": "if" } ], "duration": 0.5 } ] },
            { "name": "Wave", "clip": "@Animations/Test/Wave",
              "behaviours": [ { "type": "Tracer", "Label": "wave" } ],
              "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0 } ] } ] } ] }
        """;

    private static Transform Arm(Animator a) => a.Transform.Find("Arm")!;

    [Fact]
    public void A_looping_clip_is_sampled_at_its_absolute_time_even_after_a_long_frame()
    {
        var clock = new ManualClock();
        // This host has to exist before Robot builds the scene, because the animator is driven by
        // real.Step() here and not by the fixture's host. With FrameDelta null the frame length
        // comes from the manual clock.
        using var real = new EngineHost(new EngineOptions { ResourceRoot = root, Clock = clock, FrameDelta = null });
        var a = Robot(TwoStates);
        // Unscaled time takes the whole of the 2.25 s stall below; scaled time is capped per
        // frame.
        a.UnscaledTime = true;
        real.Step();
        Assert.Equal(0f, Arm(a).LocalPosition.Y);
        foreach (var d in new[] { 0.1, 0.013, 0.2, 0.037 })
        {
            clock.Advance(d);
            real.Step();
        }
        // The uneven frames add up to 0.1 + 0.013 + 0.2 + 0.037 = 0.35 s.
        Assert.Equal(0.35f, Arm(a).LocalPosition.Y, 4);
        clock.Advance(2.25);
        real.Step();
        Assert.Equal(0.6f, Arm(a).LocalPosition.Y, 4);
        // The normalised time keeps counting passes, 0.35 + 2.25 = 2.6, while the sampled y wraps
        // to 0.6.
        Assert.Equal(2.6f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_trigger_cross_fades_into_its_state_and_is_consumed()
    {
        var a = Robot(TwoStates);
        host.Run(3);
        a.SetTrigger("Trigger_1");
        host.Step();
        // One step is enough for the trigger to start the fade and to be reset by it.
        Assert.True(a.IsInTransition(0));
        Assert.False(a.GetBool("Trigger_1"));
        // Half-way through the half-second fade: half of Wave's x = 10.
        host.Run(7);
        // The step that began the fade counts as weight 0, so seven more frames give 7/15. Idle
        // does not animate x, which rests at 0, so the blend is 7/15 of 10, about 4.667.
        Assert.Equal(7f / 15f * 10f, Arm(a).LocalPosition.X, 3);
        Assert.True(a.GetNextStateInfo(0).IsName("Wave"));
        host.Run(8);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.Equal(10f, Arm(a).LocalPosition.X);
        // During the fade both states are live, so Wave is entered and updated before Idle exits.
        Assert.Equal(["enter idle (Idle)", "update idle", "enter wave (Wave)", "update wave", "exit idle"], Tracer.Calls);
    }

    [Fact]
    public void An_exit_time_leaves_at_the_moment_it_passes_and_what_the_next_state_leaves_alone_returns()
    {
        var a = Robot(TwoStates);
        var arm = Arm(a);
        var sparks = arm.Find("Sparks")!.SceneObject;
        // Set before the first step, since the pose found when the animator binds is the one that
        // unanimated properties return to.
        arm.LocalPosition = new Vector3(3, 0, 0);
        a.Play("Wave", 0, 0f);
        host.Step();
        Assert.True(sparks.ActiveSelf);
        Assert.Equal(10f, arm.LocalPosition.X);
        // Wave lasts one second from the first frame: 30 frames later Idle has played one frame.
        host.Run(30);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // Thirty-one frames after Play, 31/30 s have passed. Wave uses one second and the
        // remaining 1/30 s is carried into Idle, not lost at the change.
        Assert.Equal(1f / 30f, info.Time, 4);
        // Idle animates only the arm's y: x, the turn and the sparks return to what they were when bound.
        Assert.Equal(3f, arm.LocalPosition.X, 4);
        Assert.Equal(0f, arm.LocalEulerAngles.Z % 360f, 3);
        Assert.False(sparks.ActiveSelf);
    }

    /// <summary>
    /// An event counts in the frame whose time reaches it and is not repeated in the next one, so
    /// landing exactly on 0.5 or 1.0 gives one call.
    /// </summary>
    [Fact]
    public void Clip_events_fire_once_per_pass_in_order_even_when_a_frame_spans_several()
    {
        var a = Robot(TwoStates);
        host.Step();
        Assert.Equal(["ping@1"], Receiver.Calls);
        host.Run(45);
        // 1.5 s into a one-second loop begun at frame 1: 0, 0.5, 1.0, 1.5.
        Assert.Equal(["ping@1", "say:half", "ping@31", "say:half"], Receiver.Calls);
        Receiver.Calls.Clear();
        a.SetFloat("Speed", 3f);
        // Each frame now advances the clip by 0.1 s. From 1.5 s, frame 51 reaches 2.0 and frame 56
        // reaches 2.5.
        host.Run(10);
        // A third of a second at three times the speed: one more second of the clip, past 2.0 (frame 51) and 2.5.
        Assert.Equal(["ping@51", "say:half"], Receiver.Calls);
        Assert.Equal(2.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_jumps_to_a_normalised_time_without_a_fade_and_minus_infinity_lets_a_playing_state_go_on()
    {
        var a = Robot(TwoStates);
        host.Run(2);
        a.Play("Wave", 0, 0.5f);
        host.Step();
        Assert.False(a.IsInTransition(0));
        // Played between frames at 0.5: the next frame is a frame later.
        Assert.Equal((0.5f + (1f / 30f)) * 90f, Arm(a).LocalEulerAngles.Z, 2);
        host.Run(3);
        // Without a start time, Play on the state that is already playing does not restart it.
        // Five frames have passed since the jump, so the normalised time is 0.5 + 5/30, about
        // 0.667.
        a.Play("Wave");
        host.Step();
        Assert.Equal(0.5f + (5f / 30f), a.GetCurrentStateInfo(0).NormalizedTime, 4);
        // Without a fade Idle exits before Wave is entered, the reverse of the order in a
        // cross-fade. One "enter wave" shows that the second Play did not enter the state again.
        Assert.Equal(["enter idle (Idle)", "update idle", "exit idle", "enter wave (Wave)", "update wave"], Tracer.Calls);
    }

    [Fact]
    public void A_cross_fade_of_angles_goes_the_short_way_and_play_during_a_fade_cuts_it()
    {
        Write("Animations/Test/Left", """{ "curves": [ { "path": "Arm", "property": "localEulerAngles.z", "keys": [[0, 350]] } ] }""");
        Write("Animations/Test/Right", """{ "curves": [ { "path": "Arm", "property": "localEulerAngles.z", "keys": [[0, 10]] } ] }""");
        var a = Robot("""
            { "layers": [ { "states": [ { "name": "Left", "clip": "@Animations/Test/Left" }, { "name": "Right", "clip": "@Animations/Test/Right" } ] } ] }
            """);
        // The layer names no default, so its first state, Left, is the one that starts, and the
        // fade begins from 350.
        host.Step();
        a.CrossFade("Right", 1f);
        host.Run(15);
        // Half-way from 350 to 10 the short way is 0, not 180.
        Assert.Equal(0f, Wrapped(Arm(a).LocalEulerAngles.Z), 1);
        // Play drops the unfinished fade, so the arm is back at 350 in the next frame with nothing
        // of Right mixed in.
        a.Play("Left");
        host.Step();
        Assert.False(a.IsInTransition(0));
        Assert.Equal(350f, Arm(a).LocalEulerAngles.Z, 1);
    }

    /// <summary>
    /// Turns angles above 180 into negative ones, so 359.9 becomes -0.1 and can be compared with 0
    /// within a tolerance.
    /// </summary>
    private static float Wrapped(float z) => z > 180f ? z - 360f : z;

    [Fact]
    public void A_disabled_animator_writes_nothing_and_starts_over_when_enabled_again()
    {
        var a = Robot(TwoStates);
        host.Run(10);
        a.Enabled = false;
        var y = Arm(a).LocalPosition.Y;
        host.Run(5);
        Assert.Equal(y, Arm(a).LocalPosition.Y);
        Assert.Contains("disable idle", Tracer.Calls);
        // Play on a disabled animator leaves no trace: after enabling, the default state starts
        // again at time zero, where y is 0.
        a.Play("Wave", 0, 0);
        a.Enabled = true;
        host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, Arm(a).LocalPosition.Y);
        host.Step();
        Assert.Equal(1f / 30f, Arm(a).LocalPosition.Y, 4);
    }

    /// <summary>
    /// The rows with a value equal to the threshold show that "greater" and "less" are strict. Each
    /// start value must fail its condition, because the test first checks that Idle holds. For
    /// bools 0 is false, 1 is true and the threshold has no part.
    /// </summary>
    public static TheoryData<string, string, float, float, float, bool> ConditionCases => new()
    {
        // parameter type, mode, threshold, default (never fires), value set, transition fires
        { "float", "greater", 0.5f, 0f, 0.6f, true },
        { "float", "greater", 0.5f, 0f, 0.5f, false },
        { "float", "less", 0.5f, 1f, 0.4f, true },
        { "float", "less", 0.5f, 1f, 0.5f, false },
        { "int", "greater", 1f, 0f, 2f, true },
        { "int", "equals", 2f, 0f, 2f, true },
        { "int", "equals", 2f, 0f, 3f, false },
        { "int", "notEqual", 2f, 2f, 3f, true },
        { "bool", "if", 0f, 0f, 1f, true },
        { "bool", "ifNot", 0f, 1f, 1f, false },
        { "bool", "ifNot", 0f, 1f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Conditions_test_their_parameters(string type, string mode, float threshold, float start, float value, bool fires)
    {
        // With two dollar signs, double braces mark the inserted values and the single braces of
        // the JSON stay literal.
        var a = Robot($$"""
            { "parameters": [ { "name": "P", "type": "{{type}}", "default": {{start}} } ],
              "layers": [ { "states": [
                { "name": "Idle", "transitions": [ { "to": "Wave", "conditions": [ { "parameter": "P", "mode": "{{mode}}", "threshold": {{threshold}} } ], "duration": 0 } ] },
                { "name": "Wave" } ] } ] }
            """);
        host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        switch (type)
        {
            case "float": a.SetFloat("P", value); break;
            case "int": a.SetInteger("P", (int)value); break;
            default: a.SetBool("P", value > 0.5f); break;
        }
        // The transition has no duration, so a condition that holds changes the current state
        // within this one step.
        host.Step();
        Assert.Equal(fires ? "Wave" : "Idle", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_trigger_nothing_listens_to_waits_for_a_state_that_does()
    {
        var a = Robot(TwoStates);
        a.Play("Wave", 0, 0f);
        host.Step();
        a.SetTrigger("Trigger_1");
        host.Run(5);
        // Wave has no transition that uses the trigger, so after five frames it is still set.
        Assert.True(a.GetBool("Trigger_1"));
        host.Run(30);
        // Back in Idle at the exit time, the waiting trigger sends it straight on to Wave.
        Assert.True(a.IsInTransition(0) || a.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.False(a.GetBool("Trigger_1"));
    }

    [Fact]
    public void An_exit_time_below_one_fires_at_that_point_of_a_later_pass()
    {
        var a = Robot("""
            { "parameters": [ { "name": "Go", "type": "bool" } ],
              "layers": [ { "states": [
                { "name": "Idle", "clip": "@Animations/Test/Idle",
                  "transitions": [ { "to": "Wave", "exitTime": 0.5, "conditions": [ { "parameter": "Go" } ], "duration": 0 } ] },
                { "name": "Wave", "clip": "@Animations/Test/Wave" } ] } ] }
            """);
        // Twenty frames put Idle at 19/30 s, already past 0.5, before Go is set. A true condition
        // alone must therefore not fire the transition.
        host.Run(20);
        a.SetBool("Go", true);
        host.Run(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        // The state began at frame 1; Go came at 0.633 s, so the next 0.5 point is at 1.5 s, frame 46.
        host.Run(15);
        // Frame 45 is at 44/30 = 1.467 s, just short of the point; the next step reaches 1.5
        // exactly.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).Time, 4);
    }

    [Fact]
    public void A_missing_parameter_answers_zero_and_is_named_once_in_the_log()
    {
        using var capture = new LogCapture();
        var a = Robot(TwoStates);
        Assert.True(a.HasParameter("Speed"));
        Assert.False(a.HasParameter("Jump"));
        a.SetTrigger("Jump");
        a.SetTrigger("Jump");
        Assert.Equal(0f, a.GetFloat("Jump"));
        // Two sets and one read of the missing parameter must share a single warning.
        Assert.Single(capture.Of(LogLevel.Warning), m => m.Contains("no parameter \"Jump\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Curves without a path act on the animator's own object. Those with a component name write
    /// its public fields, where a number becomes a bool for Lit.
    /// </summary>
    [Fact]
    public void Materials_colours_and_component_members_follow_their_curves()
    {
        Write("Animations/Test/Glow", """
            { "name": "Glow", "length": 1, "curves": [
                { "property": "material._Dissolve", "keys": [[0, 1], [1, 0]] },
                { "property": "material._Color", "keys": [[0, 1, 1, 1, 1], [1, 1, 0, 0, 0.5]] },
                { "component": "Receiver", "property": "Glow", "keys": [[0, 0], [1, 4]] },
                { "component": "Receiver", "property": "Lit", "keys": [[0, 0], [0.5, 1]], "interpolation": "step" } ] }
            """);
        Write("Animations/Test/GlowMachine", """{ "layers": [ { "states": [ { "name": "Glow", "clip": "@Animations/Test/Glow" } ] } ] }""");
        var so = new SceneObject("Lamp");
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Dissolve");
        var receiver = so.AddComponent<Receiver>();
        so.AddComponent<Animator>().StateMachine = Resources.Load<AnimationStateMachine>("Animations/Test/GlowMachine");
        // Frame 16 is at 15/30 = 0.5 s: _Dissolve is half-way from 1 to 0, Glow half-way from 0 to
        // 4, and the stepped Lit has just reached its key at 0.5.
        host.Run(16);
        var m = r.Materials[0];
        Assert.Equal(0.5f, m.GetFloat("_Dissolve"), 4);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.75f), m.GetColor("_Color"));
        Assert.Equal(2f, receiver.Glow, 4);
        Assert.True(receiver.Lit);
        Assert.NotSame(r.SharedMaterials[0].Name, "Dissolve");
    }

    [Fact]
    public void An_inline_state_machine_in_a_template_runs_per_instance()
    {
        // Robot is not used here, so the clip that the template refers to is written first. Its
        // events call Ping and Say, which the Receiver on Bob provides.
        Write("Animations/Test/Idle", Clips);
        Write("Prefabs/Bob", """
            { "name": "Bob", "components": [ { "type": "CardSight.Engine.Tests.Motion.AnimatorTests+Receiver" }, { "type": "Animator", "StateMachine": {
                "layers": [ { "states": [ { "name": "Idle", "clip": "@Animations/Test/Idle" } ] } ] } } ],
              "children": [ { "name": "Arm" } ] }
            """);
        var template = Resources.Load<Template>("Prefabs/Bob")!;
        var first = template.Instantiate();
        host.Run(15);
        var second = template.Instantiate();
        host.Run(1);
        // The first instance has run 16 frames and is at 15/30 s; the second has run one and is at
        // zero. They share one state machine object, as the last assertion checks, so playback
        // state has to be kept in each animator.
        Assert.Equal(15f / 30f, first.Transform.Find("Arm")!.LocalPosition.Y, 3);
        Assert.Equal(0f, second.Transform.Find("Arm")!.LocalPosition.Y, 3);
        Assert.Same(first.GetComponent<Animator>()!.StateMachine, second.GetComponent<Animator>()!.StateMachine);
    }

    /// <summary>
    /// Three separate mistakes must end up in one error entry, each with its path in the JSON, and
    /// the load gives null instead of a partly usable machine.
    /// </summary>
    [Fact]
    public void A_malformed_state_machine_names_every_problem_and_where_it_is()
    {
        Write("Animations/Test/Bad", """
            { "parameters": [ { "name": "Go", "type": "trigger" } ],
              "layers": [ { "states": [
                { "name": "Idle", "clip": { "curves": [ { "property": "localSpin", "keys": [[0, 1]] } ] },
                  "transitions": [ { "to": "Wav", "conditions": [ { "parameter": "Go" } ] },
                                   { "to": "Idle", "conditions": [ { "parameter": "Stop" } ] } ] } ] } ] }
            """);
        using var capture = new LogCapture();
        Assert.Null(Resources.Load<AnimationStateMachine>("Animations/Test/Bad"));
        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.Contains("layers[0].states[0].clip.curves[0].property: unknown property \"localSpin\"", error, StringComparison.Ordinal);
        Assert.Contains("layers[0].states[0].transitions[0].to: no state \"Wav\"", error, StringComparison.Ordinal);
        Assert.Contains("layers[0].states[0].transitions[1].conditions[0].parameter: no parameter \"Stop\"", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fault lies in a child's component, yet the whole template fails to load. The message
    /// joins the object path, the field and the path inside the machine.
    /// </summary>
    [Fact]
    public void A_template_with_a_bad_inline_state_machine_fails_naming_the_object_the_field_and_the_problem()
    {
        Write("Prefabs/Broken", """
            { "name": "Broken", "children": [ { "name": "Body", "components": [ { "type": "Animator", "StateMachine": {
                "layers": [ { "states": [ { "name": "Idle", "transitions": [ { "to": "Run", "exitTime": 1 } ] } ] } ] } } ] } ] }
            """);
        using var capture = new LogCapture();
        Assert.Null(Resources.Load<Template>("Prefabs/Broken"));
        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.Contains("Broken/Body", error, StringComparison.Ordinal);
        Assert.Contains("StateMachine", error, StringComparison.Ordinal);
        Assert.Contains("layers[0].states[0].transitions[0].to: no state \"Run\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_layer_overrides_by_its_weight_only_what_it_animates()
    {
        var a = Robot("""
            { "layers": [
                { "states": [ { "name": "Idle", "clip": "@Animations/Test/Idle" } ] },
                { "weight": 0.5, "states": [ { "name": "Wave", "clip": "@Animations/Test/Wave" } ] } ] }
            """);
        // After 15 frames both clips are at 14/30 s, so Wave is still inside its single pass.
        host.Run(15);
        var arm = Arm(a);
        // The wave keys the whole position, so at half weight x is half its 10 and y half-way between
        // the idle layer's y (14 frames into its loop) and the wave's 0.
        Assert.Equal(5f, arm.LocalPosition.X, 4);
        Assert.Equal(14f / 30f / 2f, arm.LocalPosition.Y, 3);
        Assert.Equal(2, a.LayerCount);
    }
}

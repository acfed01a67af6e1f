/*
 * Measures a frame's cost while tweens or animators are running, each in a host of its own. Every
 * benchmark has its own setup method, which fills the scene and runs 30 frames so that start-up
 * work is over before measuring. The tween benchmark only steps the host, because its tweens loop
 * for ever; the animator benchmark also fires a trigger at intervals, to keep cross-fades in the
 * mix. The state machine's JSON refers to objects, a method and a nested class by name, so those
 * names must be changed together.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardSight.Engine;

namespace CardSight.Bench.Engine;

/// <summary>
/// Headless frames with motion running: 200 tweens (moves, colours, rotations the whole way round,
/// a sequence) that never end, and 20 animators playing a looping clip of six curves with an event,
/// a state behaviour and a trigger-driven cross-fade every half second. Bytes allocated per frame
/// must stay 0 for both.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    /// <summary>
    /// The curve paths are relative to the animator's object and must match the Body, Head and
    /// Spark objects built in SetupAnimators. The behaviour type is written with a plus sign
    /// because Counter is a nested class. Wave leaves on its exit time alone, without a condition,
    /// so each animator returns to Idle by itself and the next Tap can start the wave again.
    /// </summary>
    private const string Machine = """
        { "name": "Bench",
          "parameters": [ { "name": "Tap", "type": "trigger" }, { "name": "Speed", "type": "float", "default": 1 } ],
          "layers": [ { "default": "Idle", "states": [
            { "name": "Idle", "speedParameter": "Speed", "behaviours": [ { "type": "CardSight.Bench.Engine.MotionBenchmarks+Counter" } ],
              "clip": { "name": "Idle", "length": 1, "loop": true, "curves": [
                { "path": "Body", "property": "localPosition", "interpolation": "smooth", "keys": [[0, 0,0,0], [0.5, 0,0.1,0], [1, 0,0,0]] },
                { "path": "Body", "property": "localEulerAngles.y", "keys": [[0, 0], [1, 360]] },
                { "path": "Body/Head", "property": "localScale", "keys": [[0, 1,1,1], [0.5, 1.1,0.9,1.1], [1, 1,1,1]] },
                { "path": "Body/Head", "property": "material._Dissolve", "keys": [[0, 0], [1, 1]] },
                { "path": "Body/Head", "property": "material._Color", "keys": [[0, 1,1,1,1], [1, 1,0,0,1]] },
                { "path": "Body/Spark", "property": "active", "keys": [[0, 0], [0.5, 1]], "interpolation": "step" } ],
                "events": [ { "time": 0.25, "function": "Beat" } ] },
              "transitions": [ { "to": "Wave", "conditions": [ { "parameter": "Tap" } ], "duration": 0.2 } ] },
            { "name": "Wave", "clip": { "name": "Wave", "length": 0.5, "curves": [
                { "path": "Body", "property": "localPosition", "keys": [[0, 0,0,0], [0.5, 0,0.3,0]] } ] },
              "transitions": [ { "to": "Idle", "exitTime": 0.9, "duration": 0.1 } ] } ] } ] }
        """;

    private EngineHost host = null!;
    private readonly List<Animator> animators = [];
    /// <summary>
    /// Counts AnimatorFrame calls only, across iterations, to space out the triggers.
    /// </summary>
    private int frame;

    [GlobalSetup(Target = nameof(TweenFrame))]
    public void SetupTweens()
    {
        Log.ConsoleWriter = null;
        host = new EngineHost();
        for (var i = 0; i < 50; i++)
        {
            var so = new SceneObject("t" + i.ToString(CultureInfo.InvariantCulture));
            var rect = so.AddComponent<RectTransform>();
            var image = so.AddComponent<Image>();
            rect.TweenAnchoredPosition(new Vector2(100, 50), 0.7f).SetEase(Ease.InOutQuint).SetLoops(-1, LoopMode.Yoyo);
            image.TweenColor(new Color(1, 0, 0, 0.5f), 0.4f).SetLoops(-1, LoopMode.Yoyo);
            // A turn of 360 degrees ends where it began, so a shortest-way rotation would not move
            // at all; WholeDifference makes it go the whole way round.
            rect.TweenRotation(new Vector3(0, 0, 360), 1.3f, RotationMode.WholeDifference).SetEase(Ease.OutBack, 1f).SetLoops(-1);
            var s = Tweens.Sequence();
            // One pass lasts 0.3 + 0.1 + 0.3 = 0.7 seconds and then calls back. Counted as one,
            // the sequence is the fourth motion on each of the 50 objects, which makes 200.
            s.Append(rect.TweenScale(1.2f, 0.3f)).AppendInterval(0.1f).Append(rect.TweenScale(1f, 0.3f)).AppendCallback(Nothing).SetLoops(-1);
        }
        host.Run(30);
    }

    [GlobalSetup(Target = nameof(AnimatorFrame))]
    public void SetupAnimators()
    {
        Log.ConsoleWriter = null;
        host = new EngineHost();
        // Parsed once and assigned to all 20 animators.
        var machine = AnimationStateMachine.FromJson(Machine);
        for (var i = 0; i < 20; i++)
        {
            var root = new SceneObject("a" + i.ToString(CultureInfo.InvariantCulture));
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform, false);
            var head = new SceneObject("Head");
            head.Transform.SetParent(body.Transform, false);
            // Gives the clip's two material curves something to write to; each head has its own
            // material instance.
            head.AddComponent<MeshRenderer>().SharedMaterial = new Material("Dissolve");
            new SceneObject("Spark").Transform.SetParent(body.Transform, false);
            // Sits on the animator's own object to receive the clip's Beat event.
            root.AddComponent<Beats>();
            var a = root.AddComponent<Animator>();
            a.StateMachine = machine;
            animators.Add(a);
        }
        host.Run(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void TweenFrame() => host.Step();

    [Benchmark]
    public void AnimatorFrame()
    {
        // The increment comes first, so the triggers fall on calls 15, 30, 45 and so on, never on
        // the very first.
        if (++frame % 15 == 0)
            for (var i = 0; i < animators.Count; i++) animators[i].SetTrigger("Tap");
        host.Step();
    }

    /// <summary>
    /// Empty on purpose: the sequence pays for making the call and nothing else.
    /// </summary>
    private static void Nothing()
    {
    }

    public sealed class Beats : Behaviour
    {
        public int Count;

        /// <summary>
        /// Called through the clip's event by its name, so renaming it means changing the JSON too.
        /// </summary>
        public void Beat() => Count++;
    }

    /// <summary>
    /// Created from the type name in the JSON, not by any C# reference; it makes the Idle state
    /// carry a behaviour with next to no work of its own.
    /// </summary>
    public sealed class Counter : StateBehaviour
    {
        public int Updates;

        public override void OnStateUpdate(Animator animator, AnimationStateInfo stateInfo, int layerIndex) => Updates++;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardSight.App;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.Bench.App;

/// <summary>
/// One frame of the touch service with two fingers down and moving (a running zoom: its event and
/// the break pass's two more), and with one finger dragging, in a started application with a
/// canvas, a camera and a draggable card. <see cref="TwoFingers_WithListener"/> adds a gesture
/// listener, to show what the dispatcher's per-listener event costs on top.
/// </summary>
[MemoryDiagnoser]
public class TouchServiceBenchmarks
{
    private EngineHost host = null!;
    private TouchService service = null!;
    private IEventDispatcher dispatcher = null!;
    private readonly Action<IEvent> listener = _ => { };
    private int frame;

    [GlobalSetup(Target = nameof(TwoFingers))]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        AppStatics.Reset();
        MainContextView.IsDebug = true;
        host = new EngineHost(new EngineOptions { DataPath = Directory.CreateTempSubdirectory("cardsight-bench-").FullName });
        FirstScene.Create();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button") { Tag = TouchService.BlockForTouchTag };
        button.AddComponent<RectTransform>().SetParent(canvas.RectTransform, false);
        button.AddComponent<Image>();
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var card = new SceneObject("Card") { Tag = TouchService.DragObjectTag };
        card.Transform.Position = new Vector3(0, 0, 5);
        card.AddComponent<BoxCollider>();
        host.Run(2);
        service = MainContextView.instance!.touchService!;
        dispatcher = ((MainContextRoot)MainContextView.instance.context!).dispatcher;
        // Put the fingers down and let the zoom reach its running state.
        for (var i = 0; i < 4; i++) TwoFingers();
        if (service.TouchControllers[0] is not ZoomTouchControllers { stateT: TouchControllersState.TCS_Action })
            throw new InvalidOperationException("the zoom is not running after the warm-up frames");
    }

    [GlobalSetup(Target = nameof(TwoFingers_WithListener))]
    public void SetupWithListener()
    {
        Setup();
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_TouchAndMouseGestures_Zoom), listener);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        AppStatics.Reset();
    }

    [Benchmark(Baseline = true)]
    public void TwoFingers()
    {
        var touches = host.InputFrame.Touches;
        touches.Clear();
        var step = ++frame;
        var phase = step == 1 ? TouchPhase.Began : TouchPhase.Moved;
        // Apart and together by a pixel each frame, so every frame is a moved phase.
        var d = (step & 1) == 0 ? 1f : -1f;
        touches.Add(new Touch(0, new Vector2(200 - (step & 1), 500), new Vector2(-d, 0), phase, 1, 1f / 30));
        touches.Add(new Touch(1, new Vector2(340 + (step & 1), 500), new Vector2(d, 0), phase, 1, 1f / 30));
        service.Update();
    }

    [Benchmark]
    public void TwoFingers_WithListener() => TwoFingers();
}

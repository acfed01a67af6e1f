using System.Globalization;
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App.Tests.Touch;

/// <summary>
/// A started application on a 540×960 screen with a UI element tagged "blockForTouch" over the
/// top-left 150×150 pixels, a camera at the origin looking along +z and, when asked, a box tagged
/// "DragObject" straight ahead whose near face is the given distance away.
/// </summary>
internal sealed class TouchScene : IDisposable
{
    public TouchScene(float? dragObjectDistance = null)
    {
        App = new AppHarness(debug: true);
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.UpdateRect();
        var block = new SceneObject("Blocker") { Tag = TouchService.BlockForTouchTag };
        var rt = block.AddComponent<RectTransform>();
        rt.SetParent(canvas.RectTransform, false);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(150, 150);
        rt.AnchoredPosition = Vector2.Zero;
        block.AddComponent<Image>();

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        if (dragObjectDistance is { } d)
        {
            var box = new SceneObject("Card") { Tag = TouchService.DragObjectTag };
            box.Transform.Position = new Vector3(0, 0, d + 0.5f);
            box.AddComponent<BoxCollider>();
        }
        App.Step();
        Recorder = new GestureRecorder(App.Dispatcher);
    }

    public AppHarness App { get; }

    public GestureRecorder Recorder { get; }

    public VirtualInput Input => (VirtualInput)App.Host.InputSource;

    public TouchService Service => MainContextView.instance!.touchService!;

    /// <summary>One step: "down X Y", "move X Y", "up", "down1 X Y" (second finger), "downpair X1 Y1 X2 Y2", "pair X1 Y1 X2 Y2" (both move), "pairup", or "" (nothing new).</summary>
    public void Apply(string step)
    {
        var w = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float N(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
        switch (w.Length == 0 ? "" : w[0])
        {
            case "": break;
            case "down": Input.Press(N(1), N(2)); break;
            case "down1": Input.Press(N(1), N(2), 1); break;
            case "move": Input.Move(N(1), N(2)); break;
            case "up": Input.Release(); break;
            case "downpair": Input.PressPair(new Vector2(N(1), N(2)), new Vector2(N(3), N(4))); break;
            case "pair": Input.MovePair(new Vector2(N(1), N(2)), new Vector2(N(3), N(4))); break;
            case "pairup": Input.ReleasePair(); break;
            default: throw new ArgumentException($"unknown step {step}", nameof(step));
        }
    }

    public void Dispose() => App.Dispose();
}

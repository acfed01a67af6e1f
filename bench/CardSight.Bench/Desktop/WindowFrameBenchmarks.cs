/*
 * Times two kinds of drawing against one engine host that renders into a real desktop window.
 * Setup opens the session, stops if it came up headless, builds a lit sphere, a camera and a set
 * of widgets, and runs a few frames so that measuring starts on a scene already drawn. One
 * benchmark steps the whole host; the other skips the frame loop and calls the camera directly,
 * drawing into an off-screen target and copying the pixels into an image.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardSight.Desktop;
using CardSight.Engine;

namespace CardSight.Bench.Desktop;

/// <summary>
/// Frames drawn in a real window (run under a virtual screen: `xvfb-run -a dotnet run -c Release
/// --project bench/CardSight.Bench -- --filter '*WindowFrame*'`): the widget gallery with one lit
/// mesh, and a camera rendered into a 720×1280 target and read back.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class WindowFrameBenchmarks
{
    private const string Gallery = "Prefabs/Dev/WidgetGallery";

    private DesktopSession session = null!;
    private EngineHost host = null!;
    private Camera camera = null!;
    private RenderTexture target = null!;
    private Texture2D image = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        session = DesktopSession.Open(new DesktopOptions { Audio = false }, headless: false, out var reason);
        // Opening can yield a headless session instead of a window, and timing that would report
        // frames in which nothing is drawn, so the run stops here with the reason.
        if (session.Headless) throw new InvalidOperationException($"these benchmarks need a window ({reason}); run them under xvfb-run -a");
        host = new EngineHost(new EngineOptions { Renderer = session.Window, FrameDelta = 1.0 / 30.0 });
        // Unpaced: the benchmark measures the work of a frame, not the wait for the next one.
        host.Screen.TargetFrameRate = 1_000_000;
        session.Attach(host);

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -4);
        camera = camObject.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, -30, 0);
        var mesh = new SceneObject("Mesh");
        mesh.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitName) { Color = new Color(0.9f, 0.5f, 0.3f) };

        if (DesktopSession.OpenTemplate(host, Gallery, out _) == null) StandInGallery();
        target = new RenderTexture(720, 1280);
        image = new Texture2D(720, 1280, TextureFormat.RGB24, false);
        host.Run(5);
    }

    /// <summary>Roughly the gallery's load when its template is not there: 60 images and 30 text lines.</summary>
    private static void StandInGallery()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 30; i++)
        {
            var row = new SceneObject("Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var rt = row.AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform, false);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(900, 56);
            // Rows hang from the canvas's top edge at a pitch of 62, leaving 6 units between rows
            // 56 high: row 0 sits at -40 and row 29 at -1838.
            rt.AnchoredPosition = new Vector2(0, -40 - (i * 62));
            row.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.5f, 0.9f);
            var label = new SceneObject("Label");
            var lrt = label.AddComponent<RectTransform>();
            lrt.SetParent(rt, false);
            lrt.AnchorMin = Vector2.Zero;
            lrt.AnchorMax = Vector2.One;
            // With the anchors on the parent's corners, a zero size delta makes the label exactly
            // as large as its row.
            lrt.SizeDelta = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.Value = "Кнопка / Button " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.FontSize = 40;
            var icon = new SceneObject("Icon");
            var irt = icon.AddComponent<RectTransform>();
            irt.SetParent(rt, false);
            irt.SizeDelta = new Vector2(48, 48);
            icon.AddComponent<Image>().Color = Color.White;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Released from the inside out: the target first, then the host, and last the session that
        // owns the window the host renders to.
        target.Release();
        host.Dispose();
        session.Dispose();
    }

    [Benchmark]
    public void GalleryAndLitMeshFrame() => host.Step();

    [Benchmark]
    public void RenderAndReadBack720x1280()
    {
        camera.TargetTexture = target;
        camera.Render();
        camera.TargetTexture = null;
        // ReadPixels takes its pixels from the active render texture, so the target has to be made
        // active first and is let go again afterwards.
        RenderTexture.Active = target;
        image.ReadPixels(new Rect(0, 0, 720, 1280), 0, 0);
        RenderTexture.Active = null;
    }
}

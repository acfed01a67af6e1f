using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardSight.App;
using CardSight.Desktop;
using CardSight.Engine;

namespace CardSight.Bench.Desktop;

/// <summary>
/// The AR view at work: a 640×480 camera picture behind four contents standing on four cards, their
/// animators playing and their entrances done, drawn in a real window at 540×960 (run under a virtual
/// screen: `xvfb-run -a dotnet run -c Release --project bench/CardSight.Bench -- --filter '*ContentFrame*'`).
/// The same scene without a renderer gives the update and animation share; the difference is the drawing.
/// A single content's animator alone gives its bytes per frame, and a content's template read from disk
/// (uncached, as the load after a card is found does) gives the wait before it can be shown.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ContentFrameBenchmarks
{
    private static readonly string[] Shown = ["robot", "duckling", "machine_with_gums", "lotus"];

    private DesktopBackend? window;
    private EngineHost host = null!;
    private string resources = null!;

    private static string Resources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("run inside the repository"), "assets", "Resources");
    }

    private void Scene(string[] contents)
    {
        // Unpaced: the benchmark measures the work of a frame, not the wait for the next one.
        host.Screen.TargetFrameRate = 1_000_000;
        var cam = new SceneObject("ARCamera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.01f;
        var rgba = new byte[640 * 480 * 4];
        var rnd = new Random(1);
        rnd.NextBytes(rgba);
        camera.BackgroundTexture = new Texture2D(640, 480, rgba, "camera");
        // CARDSIGHT_BENCH_VIEW_DISTANCE scales the camera's distance: at 2.5 the contents cover a sixth of the
        // pixels, which separates the drawing's per-pixel cost from its per-object cost.
        var distance = float.Parse(Environment.GetEnvironmentVariable("CARDSIGHT_BENCH_VIEW_DISTANCE") ?? "1", System.Globalization.CultureInfo.InvariantCulture);
        cam.Transform.Position = new Vector3(0, 3.2f, -2.6f) * distance;
        cam.Transform.LookAt(new Vector3(0, 0, 0.2f));
        for (var i = 0; i < contents.Length; i++)
        {
            var card = new SceneObject("ImageTarget");
            card.Transform.Position = new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0, i < 2 ? -0.8f : 0.8f);
            card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var root = new SceneObject(EasyARLoadARContentCommand.ContentRootName);
            root.Transform.SetParent(card.Transform, false);
            root.AddComponent<ARContentRoot>().SetLerp(0.5f, 0.5f);
            var content = host.Resources.LoadAsset<Template>(EasyARLoadARContentCommand.ContentPathPrefix + contents[i])!.Instantiate(root.Transform);
            content.Transform.LocalRotation = EasyARLoadARContentCommand.ContentTurn;
        }
        // The HUD over the view, as a user sees it while scanning (its buttons, hint and photo/video button).
        if (Hud)
        {
            // The HUD's labels localise themselves; their component is registered as the application does.
            ComponentRegistry.Register(typeof(CardSight.Localization.LocalizedText));
            (host.Resources.LoadAsset<Template>("Prefabs/UI/UIARHUD") ?? throw new InvalidOperationException("no HUD template"))
                .Instantiate(Vector3.Zero, Quaternion.Identity);
        }
        host.Run(60);
    }

    /// <summary>How many of the four contents stand on the cards (0: the camera picture alone).</summary>
    [Params(0, 1, 4)]
    public int Contents { get; set; } = 4;

    /// <summary>Whether the HUD is drawn over the view.</summary>
    [Params(false, true)]
    public bool Hud { get; set; }

    [GlobalSetup(Target = nameof(WindowFrame))]
    public void SetupWindow()
    {
        Log.ConsoleWriter = null;
        resources = Resources();
        window = DesktopBackend.TryOpen(new DesktopOptions { Audio = false }, out var reason)
            ?? throw new InvalidOperationException($"this benchmark needs a window ({reason}); run it under xvfb-run -a");
        host = new EngineHost(new EngineOptions { Renderer = window, FrameDelta = 1.0 / 30.0, ResourceRoot = resources });
        host.Screen.TargetFrameRate = 1_000_000;
        window.Resize(540, 960);
        Scene(Shown[..Contents]);
    }

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void SetupHeadless()
    {
        Log.ConsoleWriter = null;
        resources = Resources();
        host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0, ResourceRoot = resources });
        Scene(Shown[..Contents]);
    }

    [GlobalSetup(Target = nameof(OneContentAnimatorFrame))]
    public void SetupOne()
    {
        Log.ConsoleWriter = null;
        resources = Resources();
        host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0, ResourceRoot = resources });
        Scene(["robot"]);
    }

    [GlobalSetup(Target = nameof(LoadContentTemplate))]
    public void SetupLoad()
    {
        Log.ConsoleWriter = null;
        resources = Resources();
        host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0, ResourceRoot = resources });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        window?.Dispose();
    }

    /// <summary>Update, animation and drawing of one window frame.</summary>
    [Benchmark]
    public void WindowFrame() => host.Step();

    /// <summary>Update and animation of the same frame, nothing drawn.</summary>
    [Benchmark]
    public void HeadlessFrame() => host.Step();

    /// <summary>A frame of one content idling: its animator, dissolve and tap components.</summary>
    [Benchmark]
    public void OneContentAnimatorFrame() => host.Step();

    /// <summary>Reading a content's template, meshes and materials from disk, as after a card is found.</summary>
    [Benchmark]
    public object? LoadContentTemplate()
    {
        host.Resources.ClearCache();
        return host.Resources.LoadAsset<Template>(EasyARLoadARContentCommand.ContentPathPrefix + "machine_with_gums");
    }
}

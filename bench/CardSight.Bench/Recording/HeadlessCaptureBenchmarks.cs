using BenchmarkDotNet.Attributes;
using CardSight.Engine;

namespace CardSight.Bench.Recording;

/// <summary>
/// A headless screen picture as a headless recording takes it once a frame: the AR camera's clear colour and
/// its 640×480 camera frame scaled to fill a portrait screen, read back as an image.
/// </summary>
[MemoryDiagnoser]
public class HeadlessCaptureBenchmarks
{
    private EngineHost host = null!;

    [Params(540, 720)]
    public int ScreenWidth { get; set; }

    [Params(true, false)]
    public bool CameraPicture { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        host = new EngineHost(new EngineOptions { ScreenWidth = ScreenWidth, ScreenHeight = ScreenWidth * 16 / 9 });
        var picture = new byte[640 * 480 * 4];
        new Random(3).NextBytes(picture);
        var cam = new SceneObject("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        if (CameraPicture) cam.BackgroundTexture = new Texture2D(640, 480, picture);
        host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Texture2D Capture() => ScreenCapture.CaptureScreenshotAsTexture();
}

using System.Runtime.InteropServices;
using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The GPU drawing of the window. Each frame draws the cameras in depth order (clear, background
/// picture, meshes, world-space canvases, lines, trails, particles, camera-space canvases), then
/// the overlay canvases. The window itself (<see cref="DesktopWindow"/>) and its read-back
/// (<see cref="FrameCapture"/>) are parts of their own.
/// </summary>
public sealed partial class DesktopBackend : IRenderBackend, IOffscreenRenderer, IDisposable
{
    private const int SweepEveryFrames = 300;

    private readonly DesktopWindow window;
    private readonly FrameCapture capture = new();
    private readonly GpuResources gpu;
    private readonly Rl.Font font;
    private readonly Dictionary<string, ShaderProgram> shaders = new(StringComparer.Ordinal);
    private readonly List<UIDrawList> uiLists = [];
    private readonly List<Engine.Camera> cameras = [];
    private readonly Action<int, int> drawFrame;
    private bool disposed;
    private EngineHost? lastHost;

    private DesktopBackend(DesktopWindow window)
    {
        this.window = window;
        font = window.Font;
        gpu = new GpuResources();
        TextMeasurer = new RaylibTextMeasurer(font);
        drawFrame = DrawFrame;
    }

    /// <summary>Measures text in the font this window draws with; the engine's text layout should use it.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The user closed the window (or the window manager asked it to close).</summary>
    public bool CloseRequested => !disposed && window.CloseRequested;

    /// <summary>GPU copies of engine textures, meshes and targets held now.</summary>
    public int GpuResourceCount => gpu.Count;

    /// <summary>Frees the GPU copies whose engine objects were collected (also done every few seconds).</summary>
    public int FreeUnusedGpuResources() => gpu.Sweep();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    public bool HasFocus => !disposed && window.HasFocus;

    public bool IsMinimised => !disposed && window.IsMinimised;

    public void BringToFront()
    {
        if (!disposed) window.BringToFront();
    }

    public int WindowWidth => window.Width;

    public int WindowHeight => window.Height;

    /// <summary>
    /// Opens the window, or returns null with one plain reason (no display, no OpenGL 3.3, shaders
    /// that do not compile). Only one window can be open in a process.
    /// </summary>
    public static DesktopBackend? TryOpen(DesktopOptions? options, out string reason)
    {
        var w = DesktopWindow.TryOpen(options ?? new DesktopOptions(), out reason);
        if (w == null) return null;
        var backend = new DesktopBackend(w);
        if (!backend.LoadShaders(out reason))
        {
            backend.Dispose();
            return null;
        }
        return backend;
    }

    private bool LoadShaders(out string reason)
    {
        foreach (var (name, fs) in new[] { (Engine.Shader.LitName, DesktopShaders.Lit), (Engine.Shader.UnlitName, DesktopShaders.Unlit), (Engine.Shader.DissolveName, DesktopShaders.Dissolve) })
        {
            var s = Rl.Raylib.LoadShaderFromMemory(DesktopShaders.Vertex, fs);
            if (!Rl.Raylib.IsShaderValid(s) || s.Id == Rl.Rlgl.GetShaderIdDefault())
            {
                reason = $"the {name} shader did not compile (OpenGL 3.3 is needed)";
                return false;
            }
            shaders[name] = new ShaderProgram(s);
        }
        reason = string.Empty;
        return true;
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        window.CheckThread(this);
    }

    /// <summary>Sends the window's real size and orientation to the host's screen.</summary>
    public void ReportScreen(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        window.ReportScreen(host);
    }

    /// <summary>Gives the window a size in pixels; the screen reports it with the orientation its shape implies.</summary>
    public void Resize(int width, int height)
    {
        CheckThread();
        window.Resize(width, height);
    }

    public bool ApplyOrientation(ScreenOrientation requested) => !disposed && window.ApplyOrientation(requested);

    public void Render(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        CheckThread();
        lastHost = host;
        window.BeginFrame(host);
        var w = Math.Max(1, window.Width);
        var h = Math.Max(1, window.Height);
        UIRenderer.Build(host, uiLists);
        Engine.Camera.GetCamerasInDrawOrder(cameras);

        // Cameras with targets of their own draw first, so the frame can show what they made.
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not { IsReleased: false } t) continue;
            var rt = gpu.Target(t);
            Rl.Raylib.BeginTextureMode(rt);
            DrawCamera(cam, t.Width, t.Height);
            Rl.Raylib.EndTextureMode();
        }

        capture.Present(w, h, drawFrame);
        FramesDrawn++;
        // Pictures replaced every frame (a new image per camera frame) would pile up between timed sweeps.
        if (FramesDrawn % SweepEveryFrames == 0 || gpu.UploadsSinceSweep >= 64) gpu.Sweep();
    }

    /// <summary>The cameras without targets of their own, then the overlays, into whatever is being drawn.</summary>
    private void DrawFrame(int w, int h)
    {
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) DrawCamera(cam, w, h);
        foreach (var list in uiLists)
            if (list.RenderMode == RenderMode.ScreenSpaceOverlay || (list.RenderMode == RenderMode.ScreenSpaceCamera && !HasDrawingCamera(list))) DrawUiList(list, 1f, 1f);
    }

    /// <summary>A camera-space canvas without a camera that draws this frame shows as an overlay instead.</summary>
    private bool HasDrawingCamera(UIDrawList list)
    {
        var cam = list.Camera ?? Engine.Camera.Main;
        return cam != null && cameras.Contains(cam);
    }

    public void RenderCamera(Engine.Camera camera, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        CheckThread();
        var host = EngineHost.Current ?? lastHost;
        // The canvases may have changed since the last frame (a watermark shown for this picture).
        if (host != null) UIRenderer.Build(host, uiLists);
        var rt = gpu.Target(target);
        Rl.Raylib.BeginTextureMode(rt);
        Rl.Rlgl.DisableBackfaceCulling();
        DrawCamera(camera, target.Width, target.Height);
        Rl.Raylib.EndTextureMode();
    }

    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckThread();
        if (!gpu.TryGetTarget(source, out var rt))
        {
            rgba[..(width * height * 4)].Clear();
            return;
        }
        FrameCapture.CopyRows(rt.Texture, x, y, width, height, rgba);
    }

    /// <summary>The window as drawn, RGB: a screenshot or a recording's frame is exactly what is shown.</summary>
    public Engine.Texture2D ReadScreen()
    {
        CheckThread();
        return capture.Read(Math.Max(1, window.Width), Math.Max(1, window.Height), PrepareRedraw, drawFrame);
    }

    private bool PrepareRedraw()
    {
        var host = EngineHost.Current ?? lastHost;
        if (host == null || host.Screen.Width <= 0) return false;
        UIRenderer.Build(host, uiLists);
        Engine.Camera.GetCamerasInDrawOrder(cameras);
        return true;
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (disposed) return;
        CheckThread();
        gpu.Release(texture);
    }

    internal static Rl.Color ToRl(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Text.Measurer == TextMeasurer) Text.Measurer = new HeadlessTextMeasurer();
        gpu.Dispose();
        foreach (var s in shaders.Values) s.Dispose();
        shaders.Clear();
        capture.Dispose();
        window.Dispose();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    private const uint GlDepthBufferBit = 0x100;

    /// <summary>Clears depth only (the library's own clear always takes colour too).</summary>
    private static void ClearDepth()
    {
        try
        {
            Rl.Rlgl.DrawRenderBatchActive();
            GlClear(GlDepthBufferBit);
        }
        catch (DllNotFoundException)
        {
            // Without direct GL access a depth-only camera simply draws over the earlier depth.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}

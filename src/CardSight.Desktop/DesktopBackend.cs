using System.Numerics;
using System.Runtime.InteropServices;
using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The window and its GPU drawing. Each frame draws the cameras in depth order (clear, background
/// picture, meshes, world-space canvases, lines, trails, particles, camera-space canvases), then
/// the overlay canvases. While the window is being read back (<see cref="ReadScreen"/>) frames go
/// through a frame target that the read copies, so a screenshot is the window as drawn.
/// </summary>
public sealed partial class DesktopBackend : IRenderBackend, IOffscreenRenderer, IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int RequestPatienceFrames = 30;
    private const int CaptureModeFrames = 150;

    private static DesktopBackend? open;

    private readonly DesktopOptions options;
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly GpuResources gpu;
    private readonly Rl.Font font;
    private readonly bool ownsFont;
    private readonly Dictionary<string, ShaderProgram> shaders = new(StringComparer.Ordinal);
    private readonly List<UIDrawList> uiLists = [];
    private readonly List<Engine.Camera> cameras = [];
    private Rl.RenderTexture2D frame;
    private bool hasFrame;
    private bool frameCurrent;
    private int captureFramesLeft;
    private int appliedFps = -2;
    private ScreenOrientation reportedOrientation = ScreenOrientation.Portrait;
    private (int W, int H)? requestedSize;
    private int requestFramesLeft;
    private bool disposed;
    private EngineHost? lastHost;

    private DesktopBackend(DesktopOptions options, Rl.Font font, bool ownsFont)
    {
        this.options = options;
        this.font = font;
        this.ownsFont = ownsFont;
        gpu = new GpuResources();
        TextMeasurer = new RaylibTextMeasurer(font);
    }

    /// <summary>Measures text in the font this window draws with; the engine's text layout should use it.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The user closed the window (or the window manager asked it to close).</summary>
    public bool CloseRequested => !disposed && Rl.Raylib.WindowShouldClose();

    /// <summary>GPU copies of engine textures, meshes and targets held now.</summary>
    public int GpuResourceCount => gpu.Count;

    /// <summary>Frees the GPU copies whose engine objects were collected (also done every few seconds).</summary>
    public int FreeUnusedGpuResources() => gpu.Sweep();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    public int WindowWidth => Rl.Raylib.GetScreenWidth();

    public int WindowHeight => Rl.Raylib.GetScreenHeight();

    /// <summary>
    /// Opens the window, or returns null with one plain reason (no display, no OpenGL 3.3, shaders
    /// that do not compile). Only one window can be open in a process.
    /// </summary>
    public static DesktopBackend? TryOpen(DesktopOptions? options, out string reason)
    {
        options ??= new DesktopOptions();
        // Without a reachable display the library crashes instead of failing, so ask first.
        if (!DisplayProbe.CanOpen(out reason)) return null;
        if (open != null)
        {
            reason = "a window is already open in this process";
            return null;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.None);
        var flags = options.Resizable ? Rl.ConfigFlags.ResizableWindow : 0;
        Rl.Raylib.SetConfigFlags(flags);
        try
        {
            Rl.Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        catch (DllNotFoundException e)
        {
            reason = $"the drawing library could not be loaded: {e.Message}";
            return null;
        }
        if (!Rl.Raylib.IsWindowReady())
        {
            reason = "the window could not open (no usable display or OpenGL 3.3)";
            return null;
        }
        // Escape is the application's back key, not a way to close the window.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(160, 160);
        var (f, owns) = LoadFont(options);
        var backend = new DesktopBackend(options, f, owns);
        if (!backend.LoadShaders(out reason))
        {
            backend.Dispose();
            return null;
        }
        open = backend;
        reason = string.Empty;
        return backend;
    }

    private static unsafe (Rl.Font Font, bool Owns) LoadFont(DesktopOptions options)
    {
        var path = options.FontPath ?? FontLocator.Find(options.FontFamily);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"Font \"{options.FontFamily}\" was not found through fontconfig; text uses the built-in font (Latin only)");
            return (Rl.Raylib.GetFontDefault(), false);
        }
        var cps = FontCharacters.Codepoints(options.ExtraCharacters);
        var f = Rl.Raylib.LoadFontEx(path, options.FontAtlasSize, cps, cps.Length);
        if (!Rl.Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            Log.Warning($"Font file {path} could not be read; text uses the built-in font (Latin only)");
            return (Rl.Raylib.GetFontDefault(), false);
        }
        Rl.Raylib.GenTextureMipmaps(&f.Texture);
        Rl.Raylib.SetTextureFilter(f.Texture, Rl.TextureFilter.Trilinear);
        return (f, true);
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

    /// <summary>The GL context belongs to the thread that opened the window; a call from another would crash the driver.</summary>
    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("the window draws and reads back only on the thread that opened it");
    }

    /// <summary>Sends the window's real size and orientation to the host's screen.</summary>
    public void ReportScreen(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var w = Rl.Raylib.GetScreenWidth();
        var h = Rl.Raylib.GetScreenHeight();
        var o = w > h ? (reportedOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight ? reportedOrientation : ScreenOrientation.LandscapeLeft)
                      : (reportedOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown ? reportedOrientation : ScreenOrientation.Portrait);
        reportedOrientation = o;
        host.Screen.Report(w, h, o);
    }

    /// <summary>Gives the window a size in pixels; the screen reports it with the orientation its shape implies.</summary>
    public void Resize(int width, int height)
    {
        CheckThread();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a window needs a positive size, not {width}×{height}");
        Rl.Raylib.SetWindowSize(width, height);
        reportedOrientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        EngineHost.Current?.Screen.Report(width, height, reportedOrientation);
        requestedSize = (width, height);
        requestFramesLeft = RequestPatienceFrames;
    }

    public bool ApplyOrientation(ScreenOrientation requested)
    {
        if (disposed) return false;
        var host = EngineHost.Current;
        var (w, h, reported) = ScreenState.SizeFor(requested, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        Rl.Raylib.SetWindowSize(w, h);
        reportedOrientation = reported;
        host?.Screen.Report(w, h, reported);
        // The window system resizes a little later; until then the old size must not be reported back.
        requestedSize = (w, h);
        requestFramesLeft = RequestPatienceFrames;
        return true;
    }

    public void Render(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        CheckThread();
        lastHost = host;
        if (requestedSize is { } want)
        {
            // A window manager may refuse the size; after a while the window's own size is the truth.
            if ((Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight()) == want || --requestFramesLeft <= 0) requestedSize = null;
        }
        if (requestedSize == null && (Rl.Raylib.IsWindowResized() || Rl.Raylib.GetScreenWidth() != host.Screen.Width || Rl.Raylib.GetScreenHeight() != host.Screen.Height))
            ReportScreen(host);
        var fps = host.Screen.TargetFrameRate > 0 ? host.Screen.TargetFrameRate : options.DefaultFrameRate;
        if (fps != appliedFps)
        {
            Rl.Raylib.SetTargetFPS(fps);
            appliedFps = fps;
        }
        var w = Math.Max(1, Rl.Raylib.GetScreenWidth());
        var h = Math.Max(1, Rl.Raylib.GetScreenHeight());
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

        if (captureFramesLeft > 0)
        {
            // Someone reads the window back: draw into the frame target, so what they read is exactly what is shown.
            captureFramesLeft--;
            DrawFrameIntoTarget(w, h);
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
            // The frame holds blended alpha; showing it must not blend again with the window.
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.DisableColorBlend();
            Rl.Raylib.DrawTextureRec(frame.Texture, new Rl.Rectangle(0, 0, w, -h), Vector2.Zero, new Rl.Color(255, 255, 255, 255));
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.EnableColorBlend();
            Rl.Raylib.EndDrawing();
        }
        else
        {
            // Straight into the window: the frame target's clear and copy cost a third of a frame on software GL.
            frameCurrent = false;
            Rl.Raylib.BeginDrawing();
            DrawFrame(w, h);
            Rl.Raylib.EndDrawing();
        }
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

    private void DrawFrameIntoTarget(int w, int h)
    {
        EnsureFrame(w, h);
        Rl.Raylib.BeginTextureMode(frame);
        DrawFrame(w, h);
        Rl.Raylib.EndTextureMode();
        frameCurrent = true;
    }

    /// <summary>A camera-space canvas without a camera that draws this frame shows as an overlay instead.</summary>
    private bool HasDrawingCamera(UIDrawList list)
    {
        var cam = list.Camera ?? Engine.Camera.Main;
        return cam != null && cameras.Contains(cam);
    }

    private void EnsureFrame(int w, int h)
    {
        if (hasFrame && frame.Texture.Width == w && frame.Texture.Height == h) return;
        if (hasFrame) Rl.Raylib.UnloadRenderTexture(frame);
        frame = Rl.Raylib.LoadRenderTexture(w, h);
        hasFrame = true;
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

    public unsafe void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckThread();
        if (!gpu.TryGetTarget(source, out var rt))
        {
            rgba[..(width * height * 4)].Clear();
            return;
        }
        CopyRows(rt.Texture, x, y, width, height, rgba);
    }

    /// <summary>Copies an area of a render target's texture, turning its bottom-first rows top first.</summary>
    private static unsafe void CopyRows(Rl.Texture2D texture, int x, int y, int width, int height, Span<byte> rgba)
    {
        var img = Rl.Raylib.LoadImageFromTexture(texture);
        try
        {
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            var th = img.Height;
            for (var row = 0; row < height; row++)
            {
                var srcRow = th - 1 - (y + row);
                var from = src.Slice(((srcRow * img.Width) + x) * 4, width * 4);
                var to = rgba.Slice(row * width * 4, width * 4);
                from.CopyTo(to);
                MakeOpaque(to);
            }
        }
        finally
        {
            Rl.Raylib.UnloadImage(img);
        }
    }

    /// <summary>Blending leaves partial alpha in a target; the picture read back is opaque.</summary>
    private static void MakeOpaque(Span<byte> rgba)
    {
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var mask = new Vector<uint>(alpha);
        var i = 0;
        for (; i <= words.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            (new Vector<uint>(words[i..]) | mask).CopyTo(words[i..]);
        for (; i < words.Length; i++) words[i] |= alpha;
    }

    /// <summary>
    /// The window as drawn, RGB. Frames go straight to the window until the first read; that read
    /// draws the current scene again into the frame target, and the frames after it (for a few
    /// seconds after each read) are drawn through the target, so repeated reads, as a recording
    /// makes, get exactly the frame shown.
    /// </summary>
    public Engine.Texture2D ReadScreen()
    {
        CheckThread();
        captureFramesLeft = CaptureModeFrames;
        if (!frameCurrent)
        {
            var host = EngineHost.Current ?? lastHost;
            if (host == null || host.Screen.Width <= 0)
                return new Engine.Texture2D(Math.Max(1, WindowWidth), Math.Max(1, WindowHeight), TextureFormat.RGB24, false);
            UIRenderer.Build(host, uiLists);
            Engine.Camera.GetCamerasInDrawOrder(cameras);
            DrawFrameIntoTarget(Math.Max(1, Rl.Raylib.GetScreenWidth()), Math.Max(1, Rl.Raylib.GetScreenHeight()));
        }
        var w = frame.Texture.Width;
        var h = frame.Texture.Height;
        var image = new Engine.Texture2D(w, h, TextureFormat.RGB24, false);
        CopyRows(frame.Texture, 0, 0, w, h, image.Pixels);
        image.Apply();
        return image;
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
        if (hasFrame) Rl.Raylib.UnloadRenderTexture(frame);
        if (ownsFont) Rl.Raylib.UnloadFont(font);
        Rl.Raylib.CloseWindow();
        if (open == this) open = null;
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

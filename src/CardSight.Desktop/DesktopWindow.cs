using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The window itself: opening and closing it with its font, its size and orientation as the screen
/// reports them, and the frame pace. Only one can be open in a process, and only the thread that
/// opened it may draw.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private const int RequestPatienceFrames = 30;

    private static DesktopWindow? open;

    private readonly DesktopOptions options;
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly bool ownsFont;
    private int appliedFps = -2;
    private ScreenOrientation reportedOrientation = ScreenOrientation.Portrait;
    private (int W, int H)? requestedSize;
    private int requestFramesLeft;

    private DesktopWindow(DesktopOptions options, Rl.Font font, bool ownsFont)
    {
        this.options = options;
        Font = font;
        this.ownsFont = ownsFont;
    }

    public Rl.Font Font { get; }

    public bool Disposed { get; private set; }

    public bool CloseRequested => !Disposed && Rl.Raylib.WindowShouldClose();

    /// <summary>The window has the keyboard focus.</summary>
    public bool HasFocus => !Disposed && Rl.Raylib.IsWindowFocused();

    /// <summary>The window is minimised or hidden: the application counts as paused.</summary>
    public bool IsMinimised => !Disposed && (Rl.Raylib.IsWindowMinimized() || Rl.Raylib.IsWindowHidden());

    /// <summary>Restores a minimised window and asks the desktop to give it the focus.</summary>
    public void BringToFront()
    {
        if (Disposed) return;
        if (Rl.Raylib.IsWindowMinimized()) Rl.Raylib.RestoreWindow();
        Rl.Raylib.SetWindowFocused();
    }

    public int Width => Rl.Raylib.GetScreenWidth();

    public int Height => Rl.Raylib.GetScreenHeight();

    /// <summary>Opens the window, or returns null with one plain reason (no display, no OpenGL 3.3).</summary>
    public static DesktopWindow? TryOpen(DesktopOptions options, out string reason)
    {
        // Without a reachable display the library crashes instead of failing, so ask first.
        var held = DisplayProbe.Hold(out reason);
        if (held == IntPtr.Zero) return null;
        try
        {
            if (open == null) return Open(options, out reason);
            reason = "a window is already open in this process";
            return null;
        }
        finally
        {
            DisplayProbe.Release(held);
        }
    }

    private static DesktopWindow? Open(DesktopOptions options, out string reason)
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.None);
        var flags = options.Resizable ? Rl.ConfigFlags.ResizableWindow : 0;
        Rl.Raylib.SetConfigFlags(flags);
        try
        {
            Rl.Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        catch (DllNotFoundException e)
        {
            reason = NativeLoadFailure.Describe("the drawing library (raylib)", e);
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
        open = new DesktopWindow(options, f, owns);
        reason = string.Empty;
        return open;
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

    /// <summary>The GL context belongs to the thread that opened the window; a call from another would crash the driver.</summary>
    public void CheckThread(object owner)
    {
        ObjectDisposedException.ThrowIf(Disposed, owner);
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("the window draws and reads back only on the thread that opened it");
    }

    /// <summary>Sends the window's real size and orientation to the host's screen.</summary>
    public void ReportScreen(EngineHost host)
    {
        var w = Rl.Raylib.GetScreenWidth();
        var h = Rl.Raylib.GetScreenHeight();
        var o = w > h ? (reportedOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight ? reportedOrientation : ScreenOrientation.LandscapeLeft)
                      : (reportedOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown ? reportedOrientation : ScreenOrientation.Portrait);
        reportedOrientation = o;
        host.Screen.Report(w, h, o);
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a window needs a positive size, not {width}×{height}");
        Rl.Raylib.SetWindowSize(width, height);
        reportedOrientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        EngineHost.Current?.Screen.Report(width, height, reportedOrientation);
        Requested(width, height);
    }

    public bool ApplyOrientation(ScreenOrientation requested)
    {
        if (Disposed) return false;
        var host = EngineHost.Current;
        var (w, h, reported) = ScreenState.SizeFor(requested, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        Rl.Raylib.SetWindowSize(w, h);
        reportedOrientation = reported;
        host?.Screen.Report(w, h, reported);
        Requested(w, h);
        return true;
    }

    // The window system resizes a little later; until then the old size must not be reported back.
    private void Requested(int w, int h)
    {
        requestedSize = (w, h);
        requestFramesLeft = RequestPatienceFrames;
    }

    /// <summary>Before a frame: the screen learns of a size the user gave the window, and the pace follows the target frame rate.</summary>
    public void BeginFrame(EngineHost host)
    {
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
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        if (ownsFont) Rl.Raylib.UnloadFont(Font);
        Rl.Raylib.CloseWindow();
        if (open == this) open = null;
    }
}

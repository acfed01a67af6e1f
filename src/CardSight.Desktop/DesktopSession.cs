using System.Diagnostics;
using CardSight.Engine;

namespace CardSight.Desktop;

/// <summary>
/// The one way into a run: a window with its sound and input, or headless when there is no window
/// to be had, and the paced frame loop that both share. The executable, the window tests and the
/// benchmarks all come in here.
/// <code>
/// using var session = DesktopSession.Open(new DesktopOptions(), headless: false);   // logs why it runs headless
/// using var host = new EngineHost(new EngineOptions { Renderer = session.Window, Input = session.Input,
///     AudioOutput = session.Audio, FrameDelta = null, ... });
/// session.Attach(host);
/// session.Run(host);
/// host.Shutdown();
/// </code>
/// </summary>
public sealed class DesktopSession : IDisposable
{
    /// <summary>Headless frames are paced at this rate when the application sets none.</summary>
    public const int HeadlessFrameRate = 30;

    private bool disposed;

    private DesktopSession(DesktopBackend? window, DesktopInput? input, IAudioOutput? audio)
    {
        Window = window;
        Input = input;
        Audio = audio;
    }

    /// <summary>The window; null when the run is headless.</summary>
    public DesktopBackend? Window { get; }

    public bool Headless => Window == null;

    /// <summary>The mouse and keyboard of the window; null headless (a scripted run passes a <see cref="VirtualInput"/> instead).</summary>
    public DesktopInput? Input { get; }

    /// <summary>The sound device; null when there is none (the host mixes into a null output).</summary>
    public IAudioOutput? Audio { get; }

    /// <summary>The window was closed by the user.</summary>
    public bool CloseRequested => !disposed && Window is { CloseRequested: true };

    /// <summary>
    /// Opens the window (unless <paramref name="headless"/>), or, when it cannot open, logs one
    /// warning naming the reason and gives a headless session.
    /// </summary>
    public static DesktopSession Open(DesktopOptions? options, bool headless = false) => Open(options, headless, out _);

    /// <summary>As <see cref="Open(DesktopOptions?, bool)"/>; <paramref name="reason"/> says why there is no window (empty when there is one or none was asked for).</summary>
    public static DesktopSession Open(DesktopOptions? options, bool headless, out string reason)
    {
        reason = string.Empty;
        if (headless) return new DesktopSession(null, null, null);
        options ??= new DesktopOptions();
        var window = DesktopBackend.TryOpen(options, out reason);
        if (window == null)
        {
            Log.Warning($"Window could not open: {reason}; running headless");
            return new DesktopSession(null, null, null);
        }
        IAudioOutput? audio = null;
        if (options.Audio)
        {
            audio = RaylibAudioOutput.TryOpen(out var why);
            if (audio == null) Log.Warning($"Audio device unavailable ({why}); sound is mixed but not played");
        }
        return new DesktopSession(window, new DesktopInput(), audio);
    }

    /// <summary>
    /// Connects a host created with this session's window: the screen takes the window's size and
    /// text is measured with the window's font. Headless, nothing to connect.
    /// </summary>
    public void Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Window == null) return;
        Window.ReportScreen(host);
        Text.Measurer = Window.TextMeasurer;
    }

    /// <summary>
    /// Steps the host until the window closes, the platform is asked to quit, <paramref name="stop"/>
    /// says so, or <paramref name="maxFrames"/> frames ran (counted by the host's frame count). A window
    /// waits for its frame time when it presents the frame; headless frames are paced here at the
    /// target frame rate, so that work on other threads keeps its real relation to the frames.
    /// </summary>
    /// <returns>The frames stepped.</returns>
    public long Run(EngineHost host, long? maxFrames = null, Func<bool>? stop = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        long stepped = 0;
        while (!CloseRequested && !host.Platform.QuitRequested && stop?.Invoke() != true
               && (maxFrames is not { } n || host.Time.FrameCount < n))
        {
            host.Step();
            stepped++;
            if (Window != null) continue;
            var rate = host.Screen.TargetFrameRate > 0 ? host.Screen.TargetFrameRate : HeadlessFrameRate;
            next += 1.0 / rate;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // far behind: do not sprint to catch up
        }
        return stepped;
    }

    /// <summary>
    /// Creates the template at exactly this resource path (e.g. "Prefabs/Dev/WidgetGallery") as a root
    /// object named after the path's last part; null, with <paramref name="error"/> saying why, when
    /// there is no template there.
    /// </summary>
    public static SceneObject? OpenTemplate(EngineHost host, string resourcePath, out string error)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(resourcePath);
        var template = resourcePath.Length == 0 ? null : host.Resources.LoadAsset<Template>(resourcePath);
        if (template == null)
        {
            error = $"--open {resourcePath}: no template at this resource path";
            return null;
        }
        error = string.Empty;
        var so = template.Instantiate();
        so.Name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        return so;
    }

    /// <summary>Closes the sound device and the window; the host's own shutdown (settings save) comes first.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio?.Dispose();
        Window?.Dispose();
    }
}

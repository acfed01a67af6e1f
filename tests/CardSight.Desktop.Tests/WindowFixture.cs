using CardSight.Engine;

namespace CardSight.Desktop.Tests;

/// <summary>
/// One window for all window tests (the drawing library keeps one window per process). Each test
/// makes its own host on it and gets the window back at portrait 540×960.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string NoDisplayMessage = "no display: run the window tests under a virtual screen (xvfb-run -a dotnet test tests/CardSight.Desktop.Tests)";

    private DesktopSession? session;

    /// <summary>A title of this process's own, so the pointer tests find this window among others on the display.</summary>
    public static string Title { get; } = "CardSight tests " + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool DisplayPresent =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The session of the window, opened with the first use of <see cref="Backend"/>.</summary>
    public DesktopSession Session
    {
        get
        {
            _ = Backend;
            return session!;
        }
    }

    public DesktopBackend Backend
    {
        get
        {
            if (session != null) return session.Window!;
            var opened = DesktopSession.Open(new DesktopOptions { Audio = false, Title = Title }, headless: false, out var reason);
            if (opened.Headless) throw new InvalidOperationException($"a display is set but the window did not open: {reason}");
            session = opened;
            return session.Window!;
        }
    }

    /// <summary>A host drawing into the window at its real frame pace off (tests step as fast as they like).</summary>
    public EngineHost NewHost(IInputSource? input = null, string? resourceRoot = null)
    {
        if (!WindowThread.IsCurrent)
            throw new InvalidOperationException("a window test must run on the window thread: mark it [WindowFact], [WindowTheory] or [PointerFact]");
        var b = Backend;
        var host = new EngineHost(new EngineOptions { Renderer = b, Input = input ?? new VirtualInput(), FrameDelta = 1.0 / 30.0, ResourceRoot = resourceRoot });
        host.Screen.TargetFrameRate = 1000;
        session!.Attach(host);
        if (b.WindowWidth != 540 || b.WindowHeight != 960) b.Resize(540, 960);
        return host;
    }

    // The window closes on the thread that opened it, like everything else that touches it.
    public void Dispose()
    {
        if (session != null) WindowThread.Invoke(session.Dispose);
    }
}

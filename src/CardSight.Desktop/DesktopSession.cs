using CardSight.Engine;

namespace CardSight.Desktop;

/// <summary>An open window with its input and sound output, ready to be given to an engine host.</summary>
public sealed class DesktopSession : IDisposable
{
    private PhysicsInput? physics;
    private bool disposed;

    internal DesktopSession(DesktopBackend backend, DesktopInput input, IAudioOutput audio)
    {
        Backend = backend;
        Input = input;
        Audio = audio;
    }

    public DesktopBackend Backend { get; }

    /// <summary>The mouse and keyboard; a scripted run passes a <see cref="VirtualInput"/> to the host instead.</summary>
    public DesktopInput Input { get; }

    /// <summary>The device output, or a null output when no device could be opened.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The window was closed by the user.</summary>
    public bool CloseRequested => !disposed && Backend.CloseRequested;

    /// <summary>
    /// Connects a host created with this session's backend: the screen takes the window's size,
    /// text is measured with the window's font, and touches on colliders reach their handlers.
    /// </summary>
    public void Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Backend.ReportScreen(host);
        Text.Measurer = Backend.TextMeasurer;
        physics?.Uninstall();
        physics = PhysicsInput.Install(host);
    }

    /// <summary>Steps the host until the window closes, the platform is asked to quit, or <paramref name="maxFrames"/> frames ran.</summary>
    public int Run(EngineHost host, int maxFrames = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(host);
        var frames = 0;
        while (frames < maxFrames && !CloseRequested && !host.Platform.QuitRequested)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>Closes the sound device and the window; the host's own shutdown (settings save) comes first.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        physics?.Uninstall();
        Audio.Dispose();
        Backend.Dispose();
    }
}

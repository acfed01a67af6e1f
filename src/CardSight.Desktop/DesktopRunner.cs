using CardSight.Engine;

namespace CardSight.Desktop;

/// <summary>
/// The executable's entry into the window: open it with sound and input, or learn in one line why
/// not and run headless instead.
/// <code>
/// var session = DesktopRunner.TryCreate(new DesktopOptions(), out var why);   // logs why on failure
/// using var host = new EngineHost(new EngineOptions { FrameDelta = null, Renderer = session?.Backend,
///     Input = session?.Input, AudioOutput = session?.Audio, ... });
/// session?.Attach(host);
/// while (!(session?.CloseRequested ?? false) &amp;&amp; !host.Platform.QuitRequested) host.Step();
/// host.Shutdown(); session?.Dispose();
/// </code>
/// </summary>
public static class DesktopRunner
{
    /// <summary>Opens the window; on failure logs one warning naming the reason and returns null.</summary>
    public static DesktopSession? TryCreate(DesktopOptions? options, out string reason)
    {
        options ??= new DesktopOptions();
        var backend = DesktopBackend.TryOpen(options, out reason);
        if (backend == null)
        {
            Log.Warning($"Window could not open: {reason}; running headless");
            return null;
        }
        IAudioOutput audio;
        if (!options.Audio)
        {
            audio = new NullAudioOutput();
        }
        else if (RaylibAudioOutput.TryOpen(out var why) is { } device)
        {
            audio = device;
        }
        else
        {
            Log.Warning($"Audio device unavailable ({why}); sound is mixed but not played");
            audio = new NullAudioOutput();
        }
        return new DesktopSession(backend, new DesktopInput(), audio);
    }

    /// <summary>
    /// Creates the template at a resource path (e.g. "Prefabs/Dev/WidgetGallery") as a root object
    /// named after the path's last part; null, with an error logged, when there is no such template.
    /// </summary>
    public static SceneObject? OpenTemplate(EngineHost host, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        var path = resourcePath.Replace('\\', '/').Trim('/');
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) path = path[..^5];
        var template = host.Resources.LoadAsset<Template>(path);
        if (template == null)
        {
            Log.Error($"--open: no template at \"{resourcePath}\" under {host.Resources.Root}");
            return null;
        }
        var so = template.Instantiate();
        so.Name = path[(path.LastIndexOf('/') + 1)..];
        return so;
    }
}

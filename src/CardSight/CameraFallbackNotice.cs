using CardSight.Engine;
using CardSight.Tracking.Components;

namespace CardSight;

/// <summary>
/// Tells the user in the window when their camera stopped, or could not be opened at start, and the
/// simulated desk took its place (the log says so too, but nobody watching the window reads it): a
/// notice at the top for a few seconds.
/// </summary>
public sealed class CameraFallbackNotice
{
    public const string TemplatePath = "Prefabs/Notices/CameraFellBack";

    private const int EveryFrames = 10;
    private const double ShownSeconds = 6;

    private readonly EngineHost host;
    private readonly Dictionary<CameraFrameSource, int> fallbacks = [];
    private SceneObject? shown;
    private double shownAt;

    private CameraFallbackNotice(EngineHost host) => this.host = host;

    /// <summary>Watches the cameras of <paramref name="host"/>'s scene from now on.</summary>
    public static CameraFallbackNotice Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The notice's text is localised; its component must be known before the template is read.
        ComponentRegistry.Register(typeof(CardSight.Localization.LocalizedText));
        var notice = new CameraFallbackNotice(host);
        host.AddFrameHook(FramePhase.PreRender, notice.Look);
        return notice;
    }

    /// <summary>The notice on screen now, if any.</summary>
    public SceneObject? Shown => shown is { IsDestroyed: false } ? shown : null;

    private void Look()
    {
        if (Shown != null && host.Time.UnscaledTimeAsDouble - shownAt >= ShownSeconds)
        {
            EngineObject.Destroy(shown);
            shown = null;
        }
        if (host.Time.FrameCount % EveryFrames != 0) return;
        var standingIn = false;
        foreach (var source in EngineObject.FindObjectsOfType<CameraFrameSource>())
        {
            standingIn |= source.FellBack;
            // Counted, not seen: a desk the user chose is no fallback, and one at start (a stored camera that is gone) is.
            if (!source.IsOpen) continue;
            var now = source.Fallbacks;
            if (now > fallbacks.GetValueOrDefault(source)) Show();
            fallbacks[source] = now;
        }
        // The camera is back: the notice that says the desk is shown would now be wrong.
        if (Shown != null && !standingIn)
        {
            EngineObject.Destroy(shown);
            shown = null;
        }
    }

    private void Show()
    {
        if (Shown != null)
        {
            shownAt = host.Time.UnscaledTimeAsDouble;
            return;
        }
        var template = host.Resources.LoadAsset<Template>(TemplatePath);
        if (template == null)
        {
            Log.Error($"The camera notice template {TemplatePath} is missing");
            return;
        }
        shown = template.Instantiate();
        shown.Name = "CameraFellBack";
        shownAt = host.Time.UnscaledTimeAsDouble;
    }
}

using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// What the static facades of one host read: the enabled cameras, renderers, lights, canvases,
/// colliders and listeners, the ambient light, the global shader values, the text measurer, the
/// read-back target, the event system and the UI draw lists. Two hosts in one process (parallel
/// tests, a benchmark beside a window) each see only their own. Code that runs with no host at all
/// shares <see cref="Unhosted"/>.
/// </summary>
internal sealed class HostState
{
    private static int globalsVersion;

    /// <summary>The state of code that runs with no host (a scene object made before any host).</summary>
    internal static HostState Unhosted { get; set; } = new();

    internal HostState() => ShaderGlobalsVersion = Interlocked.Increment(ref globalsVersion);

    /// <summary>The current host's state, or the one shared by code without a host.</summary>
    internal static HostState Now => EngineHost.Current?.State ?? Unhosted;

    internal List<Camera> Cameras { get; } = [];
    internal List<Renderer> Renderers { get; } = [];
    internal List<Light> Lights { get; } = [];
    internal List<Canvas> Canvases { get; } = [];
    internal List<Collider> Colliders { get; } = [];
    internal List<AudioListener> Listeners { get; } = [];

    /// <summary>Counts canvas enablings, so canvases of equal sorting order draw in the order they were enabled.</summary>
    internal long CanvasEnableCounter { get; set; }

    internal float ListenerVolume { get; set; } = 1f;

    internal AmbientMode AmbientMode { get; set; } = AmbientMode.Skybox;
    internal Color AmbientSkyColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    internal Color AmbientEquatorColor { get; set; } = new(0.38f, 0.38f, 0.4f, 1f);
    internal Color AmbientGroundColor { get; set; } = new(0.22f, 0.2f, 0.2f, 1f);
    internal float AmbientIntensity { get; set; } = 1f;

    internal object ShaderGlobalsGate { get; } = new();
    internal Dictionary<string, float> ShaderFloats { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, Vector4> ShaderVectors { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Unique across hosts, so a backend that cached the values of one host never takes another
    /// host's values for unchanged.
    /// </summary>
    internal int ShaderGlobalsVersion { get; private set; }

    internal void ShaderGlobalsChanged() => ShaderGlobalsVersion = Interlocked.Increment(ref globalsVersion);

    internal ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    internal RenderTexture? ActiveRenderTexture { get; set; }

    internal EventSystem? EventSystem { get; set; }

    internal UIRenderer.Builder UIBuilder { get; } = new();

    internal List<Camera> CaptureCameras { get; } = [];

    /// <summary>Kept between headless pictures of one size: a headless recording takes one every frame.</summary>
    internal RenderTexture? CaptureTarget { get; set; }
}

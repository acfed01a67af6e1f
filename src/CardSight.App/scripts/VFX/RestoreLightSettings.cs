using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Gives a content the scene lighting it was made under while it is shown (ambient mode, colours and
/// strength), and puts the scene's own lighting back when the content goes, so contents that light
/// differently never leave their light behind on the next one.
/// </summary>
public sealed class RestoreLightSettings : Behaviour
{
    public AmbientMode Mode = AmbientMode.Skybox;
    public Color SkyColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color EquatorColor = new(0.38f, 0.38f, 0.4f, 1f);
    public Color GroundColor = new(0.22f, 0.2f, 0.2f, 1f);
    public float Intensity = 1f;

    private (AmbientMode Mode, Color Sky, Color Equator, Color Ground, float Intensity)? saved;

    protected override void OnEnable()
    {
        saved ??= (RenderSettings.AmbientMode, RenderSettings.AmbientSkyColor, RenderSettings.AmbientEquatorColor, RenderSettings.AmbientGroundColor, RenderSettings.AmbientIntensity);
        RenderSettings.AmbientMode = Mode;
        RenderSettings.AmbientSkyColor = SkyColor;
        RenderSettings.AmbientEquatorColor = EquatorColor;
        RenderSettings.AmbientGroundColor = GroundColor;
        RenderSettings.AmbientIntensity = Intensity;
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (saved is not { } s) return;
        saved = null;
        RenderSettings.AmbientMode = s.Mode;
        RenderSettings.AmbientSkyColor = s.Sky;
        RenderSettings.AmbientEquatorColor = s.Equator;
        RenderSettings.AmbientGroundColor = s.Ground;
        RenderSettings.AmbientIntensity = s.Intensity;
    }
}

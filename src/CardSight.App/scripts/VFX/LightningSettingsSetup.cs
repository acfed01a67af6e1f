using CardSight.Engine;

namespace CardSight.App;

/// <summary>A flat ambient colour while the content is shown; the sky ambient comes back when it goes.</summary>
public sealed class LightningSettingsSetup : Behaviour
{
    public Color AmbientColor = new(0f, 0f, 1f, 1f);
    public Color AmbientColorSkybox = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Start()
    {
        AmbientColorSkybox = RenderSettings.AmbientLight;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = AmbientColor;
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        RenderSettings.AmbientMode = AmbientMode.Skybox;
        RenderSettings.AmbientLight = AmbientColorSkybox;
    }
}

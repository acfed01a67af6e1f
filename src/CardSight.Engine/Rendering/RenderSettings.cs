namespace CardSight.Engine;

/// <summary>Scene-wide lighting: the ambient light. In sky mode <see cref="AmbientLight"/> is the sky colour.</summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Skybox;

    public static Color AmbientSkyColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public static Color AmbientEquatorColor { get; set; } = new(0.38f, 0.38f, 0.4f, 1f);

    public static Color AmbientGroundColor { get; set; } = new(0.22f, 0.2f, 0.2f, 1f);

    public static float AmbientIntensity { get; set; } = 1f;

    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }

    /// <summary>Back to the defaults (tests, a fresh scene).</summary>
    public static void Reset()
    {
        AmbientMode = AmbientMode.Skybox;
        AmbientSkyColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        AmbientEquatorColor = new Color(0.38f, 0.38f, 0.4f, 1f);
        AmbientGroundColor = new Color(0.22f, 0.2f, 0.2f, 1f);
        AmbientIntensity = 1f;
    }
}

/*
 * Holds no values itself: each property reads and writes HostState.Now, so a setting belongs to
 * whichever host state is current at the time of the call.
 */
namespace CardSight.Engine;

/// <summary>Scene-wide lighting of the current host: the ambient light. In sky mode <see cref="AmbientLight"/> is the sky colour.</summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode
    {
        get => HostState.Now.AmbientMode;
        set => HostState.Now.AmbientMode = value;
    }

    public static Color AmbientSkyColor
    {
        get => HostState.Now.AmbientSkyColor;
        set => HostState.Now.AmbientSkyColor = value;
    }

    public static Color AmbientEquatorColor
    {
        get => HostState.Now.AmbientEquatorColor;
        set => HostState.Now.AmbientEquatorColor = value;
    }

    public static Color AmbientGroundColor
    {
        get => HostState.Now.AmbientGroundColor;
        set => HostState.Now.AmbientGroundColor = value;
    }

    public static float AmbientIntensity
    {
        get => HostState.Now.AmbientIntensity;
        set => HostState.Now.AmbientIntensity = value;
    }

    /// <summary>
    /// Another name for AmbientSkyColor, with no value of its own: setting either changes both,
    /// whatever AmbientMode is, and leaves the equator and ground colours as they were.
    /// </summary>
    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }
}

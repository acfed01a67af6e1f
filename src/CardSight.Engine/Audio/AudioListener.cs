namespace CardSight.Engine;

/// <summary>The ears of the scene. Sound is not placed in space, so the listener only gates and scales the mix.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume applied to the whole mix, 0 (silent) or more; a negative value would invert the sound.</summary>
    public static float Volume
    {
        get => HostState.Now.ListenerVolume;
        set => HostState.Now.ListenerVolume = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public static AudioListener? First
    {
        get
        {
            foreach (var l in HostState.Now.Listeners)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    private HostState? enabledIn;

    protected override void OnEnable() => (enabledIn = HostState.Now).Listeners.Add(this);

    protected override void OnDisable() => (enabledIn ?? HostState.Now).Listeners.Remove(this);
}

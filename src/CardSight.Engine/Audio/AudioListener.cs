namespace CardSight.Engine;

/// <summary>The ears of the scene. Sound is not placed in space, so the listener only gates and scales the mix.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Active = [];

    private static float volume = 1f;

    /// <summary>Master volume applied to the whole mix, 0 (silent) or more; a negative value would invert the sound.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public static AudioListener? First
    {
        get
        {
            foreach (var l in Active)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);
}

namespace CardSight.Engine;

/// <summary>The ears of the scene. Sound is not placed in space, so the listener only gates and scales the mix.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Active = [];

    /// <summary>Master volume applied to the whole mix.</summary>
    public static float Volume { get; set; } = 1f;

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

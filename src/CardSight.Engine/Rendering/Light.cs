using System.Numerics;

namespace CardSight.Engine;

/// <summary>A directional light shining along its object's forward axis; the first enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f, 1f);

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that lights the scene, or null.</summary>
    public static Light? Main
    {
        get
        {
            foreach (var l in HostState.Now.Lights)
                if (l.IsActiveAndEnabled && !l.IsDestroyed) return l;
            return null;
        }
    }

    private HostState? enabledIn;

    protected override void OnEnable() => (enabledIn = HostState.Now).Lights.Add(this);

    protected override void OnDisable() => (enabledIn ?? HostState.Now).Lights.Remove(this);
}

using System.Numerics;

namespace CardSight.Engine;

/// <summary>A directional light shining along its object's forward axis; the first enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledLights = [];

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f, 1f);

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that lights the scene, or null.</summary>
    public static Light? Main
    {
        get
        {
            foreach (var l in EnabledLights)
                if (l.IsActiveAndEnabled && !l.IsDestroyed) return l;
            return null;
        }
    }

    protected override void OnEnable() => EnabledLights.Add(this);

    protected override void OnDisable() => EnabledLights.Remove(this);
}

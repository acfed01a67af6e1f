namespace CardSight.Engine;

/// <summary>A shape that ray casts can hit; it takes part in <see cref="Physics"/> while enabled and active.</summary>
public abstract class Collider : Behaviour
{
    private static readonly List<Collider> EnabledColliders = [];

    /// <summary>Enabled colliders of every host, in enabling order.</summary>
    internal static List<Collider> All => EnabledColliders;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>, or false.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected override void OnEnable()
    {
        EnabledColliders.Add(this);
        if (EngineHost.Current is { } host) PhysicsInput.Install(host);
    }

    protected override void OnDisable() => EnabledColliders.Remove(this);
}

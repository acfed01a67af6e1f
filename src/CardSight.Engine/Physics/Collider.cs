namespace CardSight.Engine;

/// <summary>A shape that ray casts can hit; it takes part in <see cref="Physics"/> while enabled and active.</summary>
public abstract class Collider : Behaviour
{
    private HostState? enabledIn;

    /// <summary>Enabled colliders of the current host, in enabling order.</summary>
    internal static List<Collider> All => HostState.Now.Colliders;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>, or false.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected override void OnEnable()
    {
        (enabledIn = HostState.Now).Colliders.Add(this);
        if (EngineHost.Current is { } host) PhysicsInput.Install(host);
    }

    protected override void OnDisable() => (enabledIn ?? HostState.Now).Colliders.Remove(this);
}

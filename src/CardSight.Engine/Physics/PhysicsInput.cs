namespace CardSight.Engine;

/// <summary>
/// Turns touches that begin into ray casts from the main camera and tells the enabled behaviours
/// of the collider that was hit (<see cref="IPointerDownColliderHandler"/>). Runs as an early frame
/// system, after input was polled and before any Update. A host gets it when its first collider is
/// enabled, so content needs no wiring; installing it again gives the same system.
/// </summary>
public sealed class PhysicsInput
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, PhysicsInput> Installed = new();

    private readonly EngineHost host;
    private readonly Action hook;
    private readonly List<IPointerDownColliderHandler> handlers = [];

    private PhysicsInput(EngineHost host)
    {
        this.host = host;
        hook = Run;
    }

    /// <summary>Longest ray, in world units.</summary>
    public float MaxDistance { get; set; } = float.PositiveInfinity;

    public int LayerMask { get; set; } = Physics.AllLayers;

    /// <summary>The host's system, installed now if it was not; remove it with <see cref="Uninstall"/>.</summary>
    public static PhysicsInput Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        lock (Installed)
        {
            if (Installed.TryGetValue(host, out var existing)) return existing;
            var p = new PhysicsInput(host);
            host.AddFrameHook(FramePhase.EarlyUpdate, p.hook);
            Installed.Add(host, p);
            return p;
        }
    }

    /// <summary>Stops the system on its host (a later <see cref="Install"/> starts a new one).</summary>
    public void Uninstall()
    {
        host.RemoveFrameHook(FramePhase.EarlyUpdate, hook);
        lock (Installed) Installed.Remove(host);
    }

    private void Run()
    {
        var touches = host.InputFrame.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            var cam = Camera.Main;
            if (cam == null) return;
            if (!Physics.Raycast(cam.ScreenPointToRay(touches[i].Position), out var hit, MaxDistance, LayerMask)) continue;
            handlers.Clear();
            hit.SceneObject.GetComponents(handlers);
            foreach (var h in handlers)
            {
                if (h is Behaviour { IsActiveAndEnabled: false }) continue;
                try { h.OnPointerDownCollider(hit); }
                catch (Exception e) { Log.Exception(e, $"{h.GetType().Name}.OnPointerDownCollider on {hit.SceneObject.Name}"); }
            }
        }
    }
}

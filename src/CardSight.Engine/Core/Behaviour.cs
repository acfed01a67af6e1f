using System.Collections;

namespace CardSight.Engine;

/// <summary>
/// A component with a life: the engine calls its hooks at creation, each frame and at the end, in
/// the frame order of <see cref="EngineHost.Step"/>. An exception thrown by a hook is logged and the
/// frame goes on, so one faulty component cannot stop the application.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;

    /// <summary>Where the host's set of enabled behaviours keeps this one, so that leaving it costs no search.</summary>
    internal int EnabledSlot = -1;
    internal BehaviourTraits Traits = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !Awoken || !SceneObject.ActiveInHierarchy) return;
            if (value) EnterEnabled();
            else ExitEnabled();
        }
    }

    /// <summary>The object is active in the hierarchy and this behaviour is enabled (its OnEnable has run).</summary>
    public bool IsActiveAndEnabled => EnabledState;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal override void OnAttached() => Traits = BehaviourTraits.Of(GetType());

    internal void InvokeAwake()
    {
        Awoken = true;
        try { Awake(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on {Name}"); }
    }

    internal void EnterEnabled()
    {
        EnabledState = true;
        EngineHost.Current?.Behaviours.Add(this);
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnEnable on {Name}"); }
    }

    internal void ExitEnabled()
    {
        EnabledState = false;
        EngineHost.Current?.Behaviours.Remove(this);
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDisable on {Name}"); }
    }

    internal void InvokeStart()
    {
        Started = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Start on {Name}"); }
    }

    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Update on {Name}"); }
    }

    internal void InvokeFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.FixedUpdate on {Name}"); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.LateUpdate on {Name}"); }
    }

    internal void InvokeOnDestroy()
    {
        try { OnDestroy(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy on {Name}"); }
    }

    /// <summary>Starts a routine owned by this behaviour; it runs to its first suspension before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = EngineHost.Current ?? throw new InvalidOperationException("routines need a running engine host");
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started on {Name}: the scene object is inactive or destroyed");
            return Routine.Finished(this);
        }
        return host.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        if (routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the running routine that was started from this very enumerator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine == null) return;
        EngineHost.Current?.Routines.StopByEnumerator(this, routine);
    }

    public void StopAllRoutines() => EngineHost.Current?.Routines.StopAll(this);
}

namespace CardSight.Framework;

/// <summary>
/// A scene component that registers with a context: when it wakes, if an object above it (or its own)
/// carries a context view whose context exists; otherwise when it starts, with the first context of
/// the process, or, if there is none yet, as soon as one has started. Registering injects it and
/// attaches its mediators. It unregisters when destroyed. Classes that override Awake, Start or
/// OnDestroy call the base method.
/// </summary>
public abstract class View : CardSight.Engine.Behaviour
{
    internal bool RegistrationAsked { get; set; }

    internal Context? Owner { get; set; }

    internal List<Mediator> Mediators { get; } = [];

    /// <summary>Registered with a ready context: injected and mediated.</summary>
    public bool IsRegistered { get; internal set; }

    /// <summary>The context this view is registered or waiting with, if any.</summary>
    public Context? RegisteredContext => Owner;

    protected override void Awake()
    {
        base.Awake();
        var contextView = GetComponentInParent<ContextView>(includeInactive: true);
        if (contextView?.context != null) Context.Register(this, contextView.context);
    }

    protected override void Start()
    {
        base.Start();
        if (!RegistrationAsked) Context.Register(this, Context.firstContext);
    }

    protected override void OnDestroy()
    {
        Context.Unregister(this);
        base.OnDestroy();
    }
}

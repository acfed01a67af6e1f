using CardSight.Engine;

namespace CardSight.Framework;

/// <summary>
/// The hub of the application: one event dispatcher, command binder, mediation binder and injection
/// binder, and the views registered with it. Constructing it makes the framework's own services
/// injectable (<see cref="addCoreComponents"/>) and no other binding; <see cref="Start"/> makes the
/// bindings, mediates the views that registered early, and raises <see cref="ContextEvent.Start"/>.
/// </summary>
public class Context
{
    internal static readonly List<View> Unclaimed = [];
    private static readonly object StartKey = ContextEvent.Start;

    private readonly List<View> pending = [];
    private readonly EventDispatcher events;
    private readonly CommandBinder commands;
    private readonly MediationBinder mediation;
    private readonly InjectionBinder injection;

    public Context(ContextView view, ContextStartupFlags flags)
    {
        ArgumentNullException.ThrowIfNull(view);
        contextView = view;
        startupFlags = flags;
        view.context ??= this;
        injection = new InjectionBinder();
        commands = new CommandBinder(injection);
        events = new EventDispatcher(commands);
        mediation = new MediationBinder();
        if (firstContext == null)
        {
            firstContext = this;
            // Views that started before any context existed belong to the first one.
            foreach (var v in Unclaimed)
            {
                v.Owner = this;
                pending.Add(v);
            }
            Unclaimed.Clear();
        }
        addCoreComponents();
        if (flags == ContextStartupFlags.Automatic) Start();
    }

    /// <summary>The first context created in this process: the one views without a context view above them register with.</summary>
    public static Context? firstContext { get; internal set; }

    public ContextView contextView { get; }

    public ContextStartupFlags startupFlags { get; }

    public IEventDispatcher dispatcher => events;

    public ICommandBinder commandBinder => commands;

    public IMediationBinder mediationBinder => mediation;

    public IInjectionBinder injectionBinder => injection;

    /// <summary>Start has run its post-binding step: views that register now are mediated at once.</summary>
    public bool IsReady { get; private set; }

    public bool IsLaunched { get; private set; }

    /// <summary>Makes the bindings and launches: instantiateCoreComponents, mapBindings, postBindings, Launch, in this order, once.</summary>
    public Context Start()
    {
        if (started) return this;
        started = true;
        instantiateCoreComponents();
        mapBindings();
        postBindings();
        if (startupFlags != ContextStartupFlags.ManualLaunch) Launch();
        return this;
    }

    private bool started;

    /// <summary>Makes the framework's own services injectable: the dispatcher, the three binders, this context and its context view.</summary>
    protected virtual void addCoreComponents()
    {
        injection.Bind<IEventDispatcher>().ToValue(events);
        injection.Bind<ICommandBinder>().ToValue(commands);
        injection.Bind<IMediationBinder>().ToValue(mediation);
        injection.Bind<IInjectionBinder>().ToValue(injection);
        injection.Bind<Context>().ToValue(this);
        if (GetType() != typeof(Context)) injection.Bind(GetType()).ToValue(this);
        injection.Bind<ContextView>().ToValue(contextView);
        if (contextView.GetType() != typeof(ContextView)) injection.Bind(contextView.GetType()).ToValue(contextView);
    }

    /// <summary>The first step of Start, before any binding is made.</summary>
    protected virtual void instantiateCoreComponents()
    {
    }

    /// <summary>Where a context makes its bindings.</summary>
    protected virtual void mapBindings()
    {
    }

    /// <summary>
    /// Checks that everything bound can be injected (all problems are reported together), then
    /// injects and mediates every view that registered before the context was ready, in the order
    /// they registered.
    /// </summary>
    protected virtual void postBindings()
    {
        var problems = injection.Validate(InjectionTargets());
        if (problems.Count > 0) throw new InjectionException(problems);
        IsReady = true;
        var waiting = pending.ToArray();
        pending.Clear();
        foreach (var v in waiting)
            if (EngineObject.IsAlive(v) && v.Owner == this) Mediate(v);
    }

    /// <summary>Raises <see cref="ContextEvent.Start"/>, once.</summary>
    protected virtual void Launch()
    {
        if (IsLaunched) return;
        IsLaunched = true;
        events.Dispatch(StartKey);
    }

    private IEnumerable<InjectionTarget> InjectionTargets()
    {
        foreach (var t in commands.BoundCommandTypes()) yield return new InjectionTarget(t, true, null);
        foreach (var b in mediation.Bindings)
        {
            yield return new InjectionTarget(b.ViewType, false, null);
            foreach (var m in b.Mediators) yield return new InjectionTarget(m.Type, false, b.ViewType);
        }
        foreach (var v in pending) yield return new InjectionTarget(v.GetType(), false, null);
    }

    internal static void Register(View view, Context? context)
    {
        if (view.RegistrationAsked) return;
        view.RegistrationAsked = true;
        if (context == null)
        {
            Unclaimed.Add(view);
            return;
        }
        view.Owner = context;
        if (!context.IsReady) context.pending.Add(view);
        else context.Mediate(view);
    }

    internal static void Unregister(View view)
    {
        var owner = view.Owner;
        if (owner == null) Unclaimed.Remove(view);
        else owner.pending.Remove(view);
        var mediators = view.Mediators.ToArray();
        view.Mediators.Clear();
        view.IsRegistered = false;
        view.Owner = null;
        foreach (var m in mediators)
        {
            if (m.IsDestroyed) continue;
            try
            {
                m.OnRemove();
            }
            catch (Exception e)
            {
                Log.Exception(e, FrameworkErrors.MediatorRemoveFailed(m.GetType(), view.Name));
            }
            // Usually the whole object is going; if only the view was removed, its mediator goes too.
            if (EngineHost.Current != null) EngineObject.Destroy(m);
        }
    }

    /// <summary>Injects the view, then attaches, injects and registers each of its mediators.</summary>
    private void Mediate(View view)
    {
        try
        {
            injection.Inject(view);
        }
        catch (Exception e)
        {
            Log.Exception(e, FrameworkErrors.MediationFailed(view.GetType(), view.Name));
            return;
        }
        view.IsRegistered = true;
        var binding = mediation.Find(view.GetType());
        if (binding == null) return;
        foreach (var entry in binding.Mediators)
        {
            if (!EngineObject.IsAlive(view)) return;
            try
            {
                var mediator = entry.Attach(view.SceneObject);
                mediator.MediatedView = view;
                view.Mediators.Add(mediator);
                injection.Inject(mediator, view);
                mediator.OnRegister();
            }
            catch (Exception e)
            {
                Log.Exception(e, FrameworkErrors.MediationFailed(view.GetType(), view.Name));
            }
        }
    }
}

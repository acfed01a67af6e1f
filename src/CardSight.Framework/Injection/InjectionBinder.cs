/*
 * Keeps one binding per type and turns bindings into objects. GetInstance finds the binding, and
 * Resolve returns its value, its shared instance or a new object injected through the cached
 * injector of its runtime class. Inject fills an object that was made elsewhere. Validate walks
 * the same bindings without creating anything; Context calls it before it mediates the waiting
 * views, so wiring problems are reported together at start-up.
 */
namespace CardSight.Framework;

/// <summary>
/// Bound types and what fills them; property injection by declared type. Reflection happens once
/// per class (<see cref="InjectionPlan"/>); a binding change only makes injectors look their
/// bindings up again.
/// </summary>
public sealed class InjectionBinder : IInjectionBinder
{
    private readonly Dictionary<Type, InjectionBinding> bindings = [];
    private readonly Dictionary<Type, Injector> injectors = [];
    /// <summary>
    /// The bindings being created right now, outermost first. Meeting one of them again in Resolve
    /// means a cycle.
    /// </summary>
    private readonly List<InjectionBinding> resolving = [];

    internal int Version { get; private set; }

    public IInjectionBinding Bind<T>() => Bind(typeof(T));

    /// <summary>Binds <paramref name="type"/> afresh; an earlier binding of the same type is replaced.</summary>
    public IInjectionBinding Bind(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var binding = new InjectionBinding(this, type);
        // The indexer replaces an earlier entry, so a binding object kept from a previous Bind of
        // this type is no longer found.
        bindings[type] = binding;
        Changed();
        return binding;
    }

    public void Unbind<T>()
    {
        // Unbinding a type that has no binding leaves Version as it is.
        if (bindings.Remove(typeof(T))) Changed();
    }

    public bool HasBinding(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return bindings.ContainsKey(type);
    }

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        InjectorFor(target.GetType()).Inject(target, null, null);
    }

    /// <summary>Injects a mediator: its properties that <paramref name="view"/> can fill receive the view.</summary>
    internal void Inject(object target, object view) => InjectorFor(target.GetType()).Inject(target, null, view);

    public T GetInstance<T>() => (T)GetInstance(typeof(T));

    public object GetInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var binding = Find(type) ?? throw new InjectionException(FrameworkErrors.NotBound(type));
        return Resolve(binding);
    }

    internal void Changed() => Version++;

    internal InjectionBinding? Find(Type type) => bindings.TryGetValue(type, out var b) ? b : null;

    internal Injector InjectorFor(Type type)
    {
        if (!injectors.TryGetValue(type, out var injector))
        {
            // Kept per class for the binder's lifetime; a binding change raises Version and does
            // not empty this cache.
            injector = new Injector(this, InjectionPlan.For(type));
            injectors.Add(type, injector);
        }
        return injector;
    }

    internal object Resolve(InjectionBinding binding)
    {
        // A given value is returned as it is; its own [Inject] properties are not filled here.
        if (binding.HasValue) return binding.Value!;
        if (binding.Instance != null) return binding.Instance;
        // Checked after Instance, so a finished singleton is never taken for a cycle. One still
        // being injected has no Instance yet and is caught: with X, A, B in progress and A asked
        // for again, at is 1 and the message reads A, B, A.
        var at = resolving.IndexOf(binding);
        if (at >= 0) throw new InjectionException(FrameworkErrors.Cycle(CyclePath(resolving, at, binding)));
        var create = binding.Create ?? throw new InjectionException(FrameworkErrors.NoImplementation(binding.BoundType));
        resolving.Add(binding);
        try
        {
            var instance = create();
            InjectorFor(instance.GetType()).Inject(instance, null, null);
            // Kept only once fully injected: a failed injection leaves no half-made singleton behind.
            if (binding.IsSingleton) binding.Instance = instance;
            return instance;
        }
        finally
        {
            // Nested calls have removed their own entries, so the last one is this binding. It
            // must go on failure too, or the next request for it would be reported as a cycle.
            resolving.RemoveAt(resolving.Count - 1);
        }
    }

    /// <summary>
    /// Checks, without creating anything, that every bound class and every given target can be
    /// injected, and that no chain of bindings leads back to itself; returns every problem found.
    /// </summary>
    internal List<string> Validate(IEnumerable<InjectionTarget> targets)
    {
        var problems = new List<string>();
        // Absent means not visited, false means on the current path, true means finished.
        var state = new Dictionary<InjectionBinding, bool>();
        var path = new List<InjectionBinding>();
        foreach (var b in bindings.Values)
        {
            if (b.HasValue) continue;
            if (b.Implementation == null)
            {
                problems.Add(FrameworkErrors.NoImplementation(b.BoundType));
                continue;
            }
            Visit(b, state, path, problems);
        }
        foreach (var t in targets) CheckTarget(t, problems);
        return problems;
    }

    private void Visit(InjectionBinding b, Dictionary<InjectionBinding, bool> done, List<InjectionBinding> path, List<string> problems)
    {
        // A finished binding is skipped, so a dependency shared by several classes is checked, and
        // its problems reported, once.
        if (done.TryGetValue(b, out var finished))
        {
            if (!finished) problems.Add(FrameworkErrors.Cycle(CyclePath(path, path.IndexOf(b), b)));
            return;
        }
        done[b] = false;
        path.Add(b);
        foreach (var p in InjectionPlan.For(b.Implementation!).Points)
        {
            if (p.Setter == null)
            {
                problems.Add(FrameworkErrors.NoSetter(b.Implementation!, p.Name));
                continue;
            }
            var dep = Find(p.PropertyType);
            // A dependency that is bound but has no implementation is passed over here, because
            // the loop in Validate reports it.
            if (dep == null) problems.Add(FrameworkErrors.MissingBinding(b.Implementation!, p.Name, p.PropertyType));
            else if (!dep.HasValue && dep.Implementation != null) Visit(dep, done, path, problems);
        }
        path.RemoveAt(path.Count - 1);
        done[b] = true;
    }

    /// <summary>
    /// Looks only at the target's own properties; what their bindings need in turn was covered by
    /// Visit. A property passes without a binding if it takes the event of a command, or if the
    /// mediator's view type fits it.
    /// </summary>
    private void CheckTarget(InjectionTarget target, List<string> problems)
    {
        foreach (var p in InjectionPlan.For(target.Type).Points)
        {
            if (p.Setter == null) problems.Add(FrameworkErrors.NoSetter(target.Type, p.Name));
            else if (p.IsEvent && target.ReceivesEvent) continue;
            else if (target.View != null && p.PropertyType.IsAssignableFrom(target.View)) continue;
            else if (Find(p.PropertyType) == null) problems.Add(FrameworkErrors.MissingBinding(target.Type, p.Name, p.PropertyType));
        }
    }

    /// <summary>
    /// Runs lazily over the live list, so it must be consumed before the path changes;
    /// FrameworkErrors.Cycle joins it at once.
    /// </summary>
    private static IEnumerable<string> CyclePath(List<InjectionBinding> path, int from, InjectionBinding again)
    {
        for (var i = from; i < path.Count; i++) yield return path[i].DisplayName;
        yield return again.DisplayName;
    }
}

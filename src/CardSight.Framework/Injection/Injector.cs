namespace CardSight.Framework;

/// <summary>
/// Injects one class for one binder: the plan's properties with the bindings looked up once, and
/// again only after the binder's bindings have changed.
/// </summary>
internal sealed class Injector(InjectionBinder binder, InjectionPlan plan)
{
    private readonly InjectionBinding?[] resolved = new InjectionBinding?[plan.Points.Length];
    private int version = -1;

    public InjectionPlan Plan { get; } = plan;

    /// <summary>
    /// <paramref name="evt"/> fills properties of the event type (commands); <paramref name="view"/>
    /// fills properties whose type the view is (mediators); everything else comes from the bindings.
    /// </summary>
    public void Inject(object target, IEvent? evt, object? view)
    {
        if (version != binder.Version) Resolve();
        var points = Plan.Points;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            object? value;
            if (p.IsEvent && evt != null)
            {
                value = evt;
            }
            else if (view != null && p.PropertyType.IsInstanceOfType(view))
            {
                value = view;
            }
            else
            {
                var binding = resolved[i] ?? throw new InjectionException(FrameworkErrors.MissingBinding(Plan.Type, p.Name, p.PropertyType));
                value = binder.Resolve(binding);
            }
            if (p.Setter == null) throw new InjectionException(FrameworkErrors.NoSetter(Plan.Type, p.Name));
            p.Setter(target, value);
        }
    }

    private void Resolve()
    {
        var points = Plan.Points;
        for (var i = 0; i < points.Length; i++) resolved[i] = binder.Find(points[i].PropertyType);
        version = binder.Version;
    }
}

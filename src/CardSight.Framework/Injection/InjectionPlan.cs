using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace CardSight.Framework;

/// <summary>
/// The [Inject] properties of one class, found by reflection once per class for the whole process;
/// injecting afterwards calls compiled setters only.
/// </summary>
internal sealed class InjectionPlan
{
    private static readonly ConcurrentDictionary<Type, InjectionPlan> Cache = new();

    private InjectionPlan(Type type, InjectionPoint[] points)
    {
        Type = type;
        Points = points;
    }

    public Type Type { get; }

    /// <summary>Base classes' properties first, each class's in declaration order.</summary>
    public InjectionPoint[] Points { get; }

    public static InjectionPlan For(Type type) => Cache.GetOrAdd(type, static t => Build(t));

    private static InjectionPlan Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var points = new List<InjectionPoint>();
        // An overriding property and the one it overrides are one injection point.
        var seen = new HashSet<MethodInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var p in t.GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                if (!Attribute.IsDefined(p, typeof(InjectAttribute), inherit: true)) continue;
                var accessor = p.SetMethod ?? p.GetMethod;
                if (accessor == null || !seen.Add(accessor.GetBaseDefinition())) continue;
                points.Add(new InjectionPoint(type, p.Name, p.PropertyType, p.SetMethod == null ? null : CompileSetter(p)));
            }
        }
        return new InjectionPlan(type, points.ToArray());
    }

    private static Action<object, object?> CompileSetter(PropertyInfo property)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(
            Expression.Property(Expression.Convert(target, property.DeclaringType!), property),
            Expression.Convert(value, property.PropertyType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}

/*
 * Builds and caches a getter and setter pair that presents one component member as a float. For
 * looks the pair up by type and member name, and Make runs on a miss: the component registry
 * decides whether the member may be set, reflection finds its declared type, and expression trees
 * are compiled into the two delegates. Unsupported members give null, which callers must handle.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace CardSight.Engine;

/// <summary>
/// A float, int or bool member of a component read and written as a float through delegates
/// compiled once per type and member, so animating it each frame neither reflects nor boxes.
/// Bools are true from 0.5; ints round.
/// </summary>
internal sealed class MemberBinding
{
    /// <summary>
    /// Null results are stored too, so an unsupported member is not reflected over again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberBinding?> Cache = new();

    private MemberBinding(Func<Component, float> get, Action<Component, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<Component, float> Get { get; }

    public Action<Component, float> Set { get; }

    public static MemberBinding? For(Type type, string name) => Cache.GetOrAdd((type, name), static k => Make(k.Item1, k.Item2));

    private static MemberBinding? Make(Type type, string name)
    {
        // The registry entry only gates access and supplies the member name; the compiled setter
        // assigns the member directly.
        if (!ComponentRegistry.MembersOf(type).TryGetValue(name, out var setter) || setter.Set == null) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MemberInfo? member = (MemberInfo?)type.GetProperty(setter.Name, flags) ?? type.GetField(setter.Name, flags);
        var memberType = member switch
        {
            PropertyInfo p when p.CanRead && p.CanWrite => p.PropertyType,
            FieldInfo f when !f.IsInitOnly => f.FieldType,
            _ => null,
        };
        // Also catches a missing, read-only or init-only member, whose memberType is null; hence
        // member is not null below.
        if (memberType != typeof(float) && memberType != typeof(int) && memberType != typeof(bool)) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(c, type), member!);
        Expression read = memberType == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        // MathF.Round takes halves to the even neighbour, so 2.5 writes 2 and 3.5 writes 4.
        Expression write = memberType == typeof(bool)
            ? Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f))
            : memberType == typeof(int)
                ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, v), typeof(int))
                : v;
        var get = Expression.Lambda<Func<Component, float>>(read, c).Compile();
        var set = Expression.Lambda<Action<Component, float>>(Expression.Assign(access, write), c, v).Compile();
        return new MemberBinding(get, set);
    }
}

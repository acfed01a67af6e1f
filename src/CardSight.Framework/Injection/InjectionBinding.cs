/*
 * Describes how one bound type is satisfied: by a class to create or by a ready value. To and
 * ToValue each clear the other's state, so the later call wins, while ToSingleton adds sharing to
 * either. All three finish by calling Changed on the binder, since injectors keep their looked-up
 * bindings until its version differs.
 */
using System.Linq.Expressions;

namespace CardSight.Framework;

internal sealed class InjectionBinding(InjectionBinder binder, Type boundType) : IInjectionBinding
{
    public Type BoundType { get; } = boundType;

    /// <summary>The class that is created, or null for a value binding (or one not completed).</summary>
    public Type? Implementation { get; private set; }

    public Func<object>? Create { get; private set; }

    public bool HasValue { get; private set; }

    public object? Value { get; private set; }

    public bool IsSingleton { get; private set; }

    /// <summary>The shared instance, set once it has been created and injected.</summary>
    public object? Instance { get; set; }

    /// <summary>The name a dependency path shows for this binding.</summary>
    public string DisplayName => (Implementation ?? BoundType).Name;

    public IInjectionBinding To<T>() where T : new()
    {
        if (!BoundType.IsAssignableFrom(typeof(T)))
            throw new ArgumentException(FrameworkErrors.NotAssignable(BoundType, typeof(T)), nameof(T));
        Implementation = typeof(T);
        Create = static () => new T()!;
        HasValue = false;
        Value = null;
        // Drops the shared instance of the class bound before, which would otherwise outlive the
        // rebinding.
        Instance = null;
        binder.Changed();
        return this;
    }

    public IInjectionBinding ToValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!BoundType.IsInstanceOfType(value))
            throw new ArgumentException(FrameworkErrors.NotAssignable(BoundType, value.GetType()), nameof(value));
        Implementation = null;
        Create = null;
        HasValue = true;
        Value = value;
        binder.Changed();
        return this;
    }

    public IInjectionBinding ToSingleton()
    {
        IsSingleton = true;
        // Bind<SomeClass>().ToSingleton() names its own class.
        if (Implementation == null && !HasValue && IsCreatable(BoundType))
        {
            Implementation = BoundType;
            // The type is known only at run time, so the constructor call is compiled once;
            // Convert boxes a struct.
            Create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(BoundType), typeof(object))).Compile();
        }
        binder.Changed();
        return this;
    }

    /// <summary>
    /// Value types skip the constructor check because reflection returns null for a struct that
    /// declares no parameterless one.
    /// </summary>
    private static bool IsCreatable(Type t) =>
        !t.IsAbstract && !t.IsInterface && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);
}

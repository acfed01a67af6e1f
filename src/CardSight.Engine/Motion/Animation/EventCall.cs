/*
 * Resolves a clip event's function name to a public method on a component's runtime type and
 * returns an Action that calls it. Make picks the overload and converts the argument up front, and
 * Bind captures the converted value so that firing only invokes a typed delegate.
 */
using System.Globalization;
using System.Reflection;

namespace CardSight.Engine;

/// <summary>A clip event's call on one component, made once as a delegate: no reflection or boxing when it fires.</summary>
internal static class EventCall
{
    public static Action? Make(Component component, string function, object? argument)
    {
        var type = component.GetType();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != function || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            // A parameterless method is passed over when there is an argument and a one-parameter
            // overload to take it: with Hit() and Hit(int), argument 3 goes on to Hit(int).
            if (ps.Length == 0 && (argument == null || !HasOneParameterOverload(type, function)))
                return (Action)Delegate.CreateDelegate(typeof(Action), component, m);
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            if (p == typeof(string)) return Bind<string>(component, m, Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty);
            if (p == typeof(float)) return Bind(component, m, Convert.ToSingle(argument ?? 0f, CultureInfo.InvariantCulture));
            if (p == typeof(int)) return Bind(component, m, Convert.ToInt32(argument ?? 0, CultureInfo.InvariantCulture));
            // Numbers count as true from 0.5, and a missing argument becomes 0, so false.
            if (p == typeof(bool)) return Bind(component, m, argument is bool b ? b : Convert.ToSingle(argument ?? 0f, CultureInfo.InvariantCulture) >= 0.5f);
        }
        return null;
    }

    private static bool HasOneParameterOverload(Type type, string function) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == function && m.GetParameters().Length == 1);

    private static Action Bind<T>(Component component, MethodInfo m, T value)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), component, m);
        return () => call(value);
    }
}

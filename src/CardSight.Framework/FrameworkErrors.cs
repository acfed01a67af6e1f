/*
 * Builds the framework's message texts and does nothing else: callers such as InjectionBinder,
 * Context and EventDispatcher throw or log the result. Interpolated messages pass through Format,
 * which fixes the culture, and event keys pass through KeyName. Classes appear by their short
 * name, without namespace.
 */
using System.Globalization;

namespace CardSight.Framework;

/// <summary>Every error text of the framework in one place; tests assert these texts.</summary>
internal static class FrameworkErrors
{
    public static string MissingBinding(Type target, string property, Type propertyType) =>
        Format($"Cannot inject {target.Name}.{property}: no injection binding for {propertyType.Name}");

    public static string NoSetter(Type target, string property) =>
        Format($"Cannot inject {target.Name}.{property}: the property has no setter");

    public static string NotBound(Type type) =>
        Format($"No injection binding for {type.Name}");

    public static string NoImplementation(Type bound) =>
        Format($"The injection binding of {bound.Name} names nothing to inject: bind it To<T>() a class or ToValue(value)");

    public static string NotAssignable(Type bound, Type given) =>
        Format($"Cannot bind {bound.Name} to {given.Name}: {given.Name} is not a {bound.Name}");

    /// <summary>
    /// The caller supplies the closing name: a path of A, B, A reads "Dependency cycle: A -&gt; B
    /// -&gt; A".
    /// </summary>
    public static string Cycle(IEnumerable<string> path) =>
        "Dependency cycle: " + string.Join(" -> ", path);

    /// <summary>
    /// One problem gives "(1 problem):", two give "(2 problems):", then each problem follows on its
    /// own line.
    /// </summary>
    public static string BindingsInvalid(IReadOnlyList<string> problems) =>
        Format($"The context's bindings cannot be injected ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}):") + Environment.NewLine + string.Join(Environment.NewLine, problems);

    public static string CommandFailed(Type command, object key) =>
        Format($"{command.Name} (event {KeyName(key)})");

    /// <summary>
    /// DeclaringType can be null, for example for a dynamic method; the name before the dot is then
    /// empty.
    /// </summary>
    public static string ListenerFailed(object key, Delegate callback) =>
        Format($"Listener {callback.Method.DeclaringType?.Name}.{callback.Method.Name} (event {KeyName(key)})");

    public static string MediationFailed(Type view, string objectName) =>
        Format($"Mediation of {view.Name} on {objectName}");

    public static string MediatorRemoveFailed(Type mediator, string objectName) =>
        Format($"{mediator.Name}.OnRemove on {objectName}");

    /// <summary>A string key is shown quoted, so "E_Foo" (a string) and E_Foo (an enumeration value) read differently.</summary>
    public static string KeyName(object key) => key is string s ? "\"" + s + "\"" : Convert.ToString(key, CultureInfo.InvariantCulture) ?? "?";

    /// <summary>
    /// The FormattableString parameter keeps the interpolation unformatted until here; with a
    /// string parameter it would already have been rendered in the current culture.
    /// </summary>
    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

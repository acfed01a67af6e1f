namespace CardSight.Engine;

/// <summary>A template that cannot be built; the message names the file, the object path and the field.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message)
        : base(message)
    {
    }

    public TemplateException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public TemplateException()
    {
    }

    /// <summary>
    /// Templates included one in another too deep; passed up unchanged through every including
    /// template, so the message names the innermost one instead of growing at each level.
    /// </summary>
    internal bool NestedTooDeep { get; init; }

    public static TemplateException At(string file, string objectPath, string? component, string? field, string problem)
    {
        var where = $"template {file}: object \"{objectPath}\"";
        if (component != null) where += $", component {component}";
        if (field != null) where += $", field \"{field}\"";
        return new TemplateException($"{where}: {problem}");
    }
}

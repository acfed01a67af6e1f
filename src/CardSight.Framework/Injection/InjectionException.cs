namespace CardSight.Framework;

/// <summary>A binding is missing, incomplete or circular; the message names the types and properties concerned.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException()
    {
    }

    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public InjectionException(IReadOnlyList<string> problems)
        : base(FrameworkErrors.BindingsInvalid(problems)) => Problems = problems;

    /// <summary>Each problem found, when several were reported at once.</summary>
    public IReadOnlyList<string> Problems { get; } = [];
}

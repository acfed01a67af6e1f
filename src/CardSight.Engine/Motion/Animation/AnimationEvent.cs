namespace CardSight.Engine;

/// <summary>A named operation called at a time in a clip, on the components of the animator's object (or of the object at <see cref="Path"/>).</summary>
public sealed class AnimationEvent(float time, string function, object? argument = null, string? path = null)
{
    public float Time { get; } = time;

    public string Function { get; } = function ?? throw new ArgumentNullException(nameof(function));

    /// <summary>A string, float, int or bool passed to a one-parameter operation; null for none.</summary>
    public object? Argument { get; } = argument;

    public string Path { get; } = path ?? string.Empty;
}

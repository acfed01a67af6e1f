namespace CardSight.Desktop;

/// <summary>A script line that cannot be run; the message names the file and the line.</summary>
public sealed class ScriptException : FormatException
{
    public ScriptException()
    {
    }

    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The script file or name.</summary>
    public string ScriptSource { get; init; } = string.Empty;

    /// <summary>1-based line number, 0 when the whole file is at fault.</summary>
    public int Line { get; init; }
}

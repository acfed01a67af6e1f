using System.Text.RegularExpressions;

namespace CardSight.Desktop;

/// <summary>
/// A native library that would not load, told in one line: which library, and the system file it
/// lacks when the dynamic linker's message names one (instead of a type-initializer trace).
/// </summary>
public static partial class NativeLoadFailure
{
    /// <summary>One line from a loader failure: the library, and the system file it lacks when the loader's message names one.</summary>
    public static string Describe(string library, Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        var inner = failure;
        while (inner is TypeInitializationException { InnerException: { } next }) inner = next;
        var lacking = MissingFile(inner.Message, out var dependency);
        if (lacking == null) return $"{library} cannot be loaded: {FirstLine(inner.Message)}";
        return dependency
            ? $"{library} cannot be loaded: it needs the system file {lacking}, which is not installed (scripts/setup installs the system packages)"
            : $"{library} cannot be loaded: its native part {lacking} is not in the application's folder (build again)";
    }

    /// <summary>
    /// The file the dynamic linker could not find, from its message: "/x/libA.so: libB.so.0: cannot open
    /// shared object file: …" names libB.so.0, a <paramref name="dependency"/>; "/x/libA.so: cannot open …"
    /// the library itself (by the name it was asked for, when the message has it); null when the message names no file.
    /// </summary>
    public static string? MissingFile(string loaderMessage, out bool dependency)
    {
        ArgumentNullException.ThrowIfNull(loaderMessage);
        string? itself = null;
        foreach (Match m in Unopenable().Matches(loaderMessage))
        {
            var file = m.Groups["file"].Value;
            if (m.Groups["by"].Success)
            {
                dependency = true;
                return Path.GetFileName(file);
            }
            itself ??= Path.GetFileName(file);
        }
        dependency = false;
        if (itself == null) return null;
        var asked = AskedFor().Match(loaderMessage);
        return asked.Success ? asked.Groups["name"].Value : itself;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).Trim();
    }

    [GeneratedRegex(@"shared library '(?<name>[^']+)'")]
    private static partial Regex AskedFor();

    [GeneratedRegex(@"(?:(?<by>[^\s:]+\.so[^\s:]*): )?(?<file>[^\s:]+\.so[^\s:]*): cannot open shared object file")]
    private static partial Regex Unopenable();
}

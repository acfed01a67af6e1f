using System.Text.RegularExpressions;

namespace CardSight;

/// <summary>
/// The native parts the managed libraries load on first use. A missing system file would otherwise
/// surface deep in a run as a type-initializer trace (and a run of black pictures); this asks once
/// at start and says which library lacks which file.
/// </summary>
public static partial class NativeLibraries
{
    /// <summary>Loads the vision library's native part; null when it loads, else one line saying what is missing.</summary>
    public static string? CheckVision()
    {
        try
        {
            _ = OpenCvSharp.Cv2.GetVersionString();
            // Its own warnings (a webcam that is not there) would land on stderr beside ours, saying the same.
            if (Environment.GetEnvironmentVariable("OPENCV_LOG_LEVEL") == null)
            {
                Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", "ERROR");
                OpenCvSharp.Cv2.SetLogLevel(OpenCvSharp.LogLevel.ERROR);
            }
            return null;
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return Describe("the vision library (OpenCV)", e);
        }
    }

    /// <summary>One line from a loader failure: the library, and the system file it lacks when the loader's message names one.</summary>
    public static string Describe(string library, Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        var inner = failure;
        while (inner is TypeInitializationException { InnerException: { } next }) inner = next;
        var lacking = MissingFile(inner.Message);
        return lacking != null
            ? $"{library} cannot be loaded: it needs the system file {lacking}, which is not installed (scripts/setup installs the system packages)"
            : $"{library} cannot be loaded: {FirstLine(inner.Message)}";
    }

    /// <summary>
    /// The file the dynamic linker could not find, from its message ("/x/libA.so: libB.so.0: cannot open
    /// shared object file: …" names libB.so.0, a dependency; "/x/libA.so: cannot open …" the library itself).
    /// </summary>
    public static string? MissingFile(string loaderMessage)
    {
        ArgumentNullException.ThrowIfNull(loaderMessage);
        string? itself = null;
        foreach (Match m in Unopenable().Matches(loaderMessage))
        {
            var file = m.Groups["file"].Value;
            if (m.Groups["by"].Success) return Path.GetFileName(file);
            itself ??= Path.GetFileName(file);
        }
        return itself;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).Trim();
    }

    [GeneratedRegex(@"(?:(?<by>[^\s:]+\.so[^\s:]*): )?(?<file>[^\s:]+\.so[^\s:]*): cannot open shared object file")]
    private static partial Regex Unopenable();
}

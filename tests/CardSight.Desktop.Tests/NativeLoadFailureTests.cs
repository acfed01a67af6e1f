/*
 * Checks how a failed native library load is turned into something a user can act on. Sample
 * loader messages go through MissingFile, which must name the absent file and say whether it is a
 * dependency or the library itself. Describe is then given a wrapped exception and must produce
 * one readable line from it.
 */
namespace CardSight.Desktop.Tests;

/// <summary>The system file a native library lacks, read from the dynamic linker's message as .NET passes it on.</summary>
public sealed class NativeLoadFailureTests
{
    /// <summary>
    /// This hint holds a colon followed by a space, as the linker's own lines do, so the reader
    /// must not take part of it for a file name.
    /// </summary>
    private const string Advice = "In order to help diagnose loading problems, consider using a tool like strace. If you're using glibc, consider setting the LD_DEBUG environment variable: ";

    /// <summary>
    /// Each row gives the message, the expected file and whether that file is a dependency. A line
    /// shaped "path: file: cannot open" marks a dependency and wins over lines that only name the
    /// library, wherever it stands among them.
    /// </summary>
    public static TheoryData<string, string?, bool> Messages => new()
    {
        // A dependency is missing: the library is found, the file it links against is not.
        {
            "Unable to load shared library 'OpenCvSharpExtern' or one of its dependencies. " + Advice + "\n"
            + "/app/OpenCvSharpExtern.so: cannot open shared object file: No such file or directory\n"
            + "/app/runtimes/linux-x64/native/libOpenCvSharpExtern.so: libgtk-3.so.0: cannot open shared object file: No such file or directory\n"
            + "OpenCvSharpExtern: cannot open shared object file: No such file or directory",
            "libgtk-3.so.0", true
        },
        // The library itself is nowhere.
        { "Unable to load shared library 'libraylib' or one of its dependencies. " + Advice + "\n/app/libraylib.so: cannot open shared object file: No such file or directory", "libraylib", false },
        { "/app/libfoo.so: cannot open shared object file: No such file or directory", "libfoo.so", false },
        { "/usr/lib/libfoo.so.1: libbar.so.2.4: cannot open shared object file: No such file or directory", "libbar.so.2.4", true },
        // Another kind of failure names no file.
        { "Unable to find an entry point named 'core_Mat_new1' in shared library 'OpenCvSharpExtern'.", null, false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_missing_file_is_read_from_the_loader_message(string message, string? missing, bool dependency)
    {
        Assert.Equal(missing, NativeLoadFailure.MissingFile(message, out var isDependency));
        Assert.Equal(dependency, isDependency);
    }

    [Fact]
    public void A_type_initializer_failure_is_told_as_the_library_and_the_file_it_needs_in_one_line()
    {
        var load = new DllNotFoundException("Unable to load shared library 'OpenCvSharpExtern' or one of its dependencies.\n/x/libOpenCvSharpExtern.so: libgtk-3.so.0: cannot open shared object file: No such file or directory");
        // The outer message names only a type, so the file has to be found through the inner
        // exception.
        var failure = new TypeInitializationException("OpenCvSharp.Internal.NativeMethods", load);

        var line = NativeLoadFailure.Describe("the vision library (OpenCV)", failure);

        Assert.Equal("the vision library (OpenCV) cannot be loaded: it needs the system file libgtk-3.so.0, which is not installed (scripts/setup installs the system packages)", line);
    }
}

using System.Diagnostics;

namespace CardSight.EndToEnd.Tests;

/// <summary>A build whose vision library cannot load: the run says so in one line and fails before it writes anything.</summary>
public sealed class NativeLibraryRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cardsight-native-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("--headless", "--frames", "30", "--demo", "DEMO")]
    [InlineData("track", "--frames", "3")]
    public void Without_the_vision_library_a_run_that_needs_it_names_the_missing_file_and_exits_1(params string[] args)
    {
        // The application's folder, linked file by file, less the native part of the vision library.
        var app = Path.Combine(root, "app");
        using (var cp = Process.Start("cp", ["-al", AppContext.BaseDirectory.TrimEnd('/'), app]))
            cp.WaitForExit();
        var native = Directory.GetFiles(app, "libOpenCvSharpExtern.so", SearchOption.AllDirectories);
        Assert.NotEmpty(native);
        foreach (var f in native) File.Delete(f);
        var demo = Path.Combine(root, "demo");
        var psi = Cli.StartInfo([.. args.Select(a => a == "DEMO" ? demo : a), .. args[0] == "track" ? Array.Empty<string>() : ["--data-dir", Path.Combine(root, "data")]]);
        psi.ArgumentList[0] = Path.Combine(app, "cardsight.dll");

        var r = Cli.Run(psi, TimeSpan.FromMinutes(1));

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("the vision library (OpenCV) cannot be loaded: its native part OpenCvSharpExtern is not in the application's folder (build again)", line);
        Assert.DoesNotContain("Exception", r.Out + r.Err, StringComparison.Ordinal);
        Assert.False(Directory.Exists(demo), "nothing is written by a run that cannot see");
    }
}

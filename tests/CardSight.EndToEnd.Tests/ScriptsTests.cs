/*
 * Starts the commands in the repository's scripts folder as child processes and checks what a user
 * would see. Script prepares each start with a temporary folder as the working directory, and Run
 * waits for the end and returns the exit code with both streams. That working directory lies
 * outside the repository, so the commands have to find the project by themselves. xUnit makes a
 * new instance for each case, so no case sees another's folder, and Dispose removes it.
 */
using System.Diagnostics;

namespace CardSight.EndToEnd.Tests;

/// <summary>The README's commands as a new user runs them: the system package check first, from any folder.</summary>
public sealed class ScriptsTests : IDisposable
{
    private const string Absent = "cardsight-no-such-package";

    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-scripts-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private static string Root
    {
        get
        {
            // Climbs from the folder of the test assembly to the first parent holding the solution
            // file, so the depth of the build output does not matter.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the tests run outside the project's folder");
        }
    }

    /// <summary>The project's package list with one package this machine does not have.</summary>
    private string ListLackingOne()
    {
        var list = Path.Combine(folder, "packages");
        // The extra name is appended directly after the list's last character, so the project's
        // list has to end with a line break.
        File.WriteAllText(list, File.ReadAllText(Path.Combine(Root, "scripts", "packages")) + $"{Absent}   needed by nothing\n");
        return list;
    }

    [Theory]
    [InlineData("setup", "--check")]
    [InlineData("run", "--help")]
    [InlineData("test", "--help")]
    public void A_missing_package_stops_the_command_before_it_builds_with_one_message_naming_it_and_the_install_command(string script, string argument)
    {
        var psi = Script(script, argument);
        psi.Environment["CARDSIGHT_PACKAGES"] = ListLackingOne();
        // Installing is what the scripts do as root; the message is what a user without the rights sees.
        psi.Environment["CARDSIGHT_NO_INSTALL"] = "1";

        var (exit, output, error) = Run(psi, TimeSpan.FromMinutes(1));

        Assert.Equal(1, exit);
        // The message names Absent alone, so the case passes only where the packages of the real
        // list are installed.
        Assert.Equal($"error: missing system packages: {Absent}; install them with: sudo apt-get install {Absent}", error.Trim());
        Assert.DoesNotContain("Build", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_run_command_works_from_another_folder_and_reads_paths_from_there()
    {
        var psi = Script("run", "--headless", "--frames", "2", "--data-dir", "data-here");

        var (exit, output, error) = Run(psi, TimeSpan.FromMinutes(5));

        Assert.True(exit == 0, error + output);
        // The relative data-here resolves against the child's working directory, which Script sets
        // to the temporary folder.
        Assert.True(File.Exists(Path.Combine(folder, "data-here", "settings.json")), "the data folder is the caller's data-here");
    }

    private ProcessStartInfo Script(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(Root, "scripts", name))
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A child inherits the test process's environment; without these two variables the outcome
        // does not depend on the machine's display or on a configured upload address.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("CARDSIGHT_ANALYTICS_ENDPOINT");
        return psi;
    }

    private static (int Exit, string Output, string Error) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; if one pipe filled up unread, the child
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The script may have started further processes, which would outlive a kill of the
            // script alone.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish within {timeout}");
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}

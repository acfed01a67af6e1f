/*
 * Checks how the app registers itself with the desktop as the handler of cardsight links. One test
 * runs install-desktop twice and then uninstall-desktop in a temporary home, reading the entry
 * file and mimeapps.list after the steps. The other calls DesktopEntry.Text directly to check the
 * quoting of its Exec line.
 */
using CardSight.Links;

namespace CardSight.EndToEnd.Tests;

public sealed class DesktopEntryTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("cardsight-home-").FullName;

    public void Dispose() => Directory.Delete(home, true);

    /// <summary>
    /// Both XDG folders point into the temporary home, so the desktop settings of whoever runs the
    /// tests are not touched.
    /// </summary>
    private Cli.Result Run(string command)
    {
        var psi = Cli.StartInfo(command);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return new Cli.Result(p.ExitCode, output, error);
    }

    [Fact]
    public void Install_writes_an_entry_that_runs_this_build_with_the_link_and_registers_it_and_uninstall_removes_both()
    {
        var mimeapps = Path.Combine(home, "config", "mimeapps.list");
        Directory.CreateDirectory(Path.GetDirectoryName(mimeapps)!);
        // An association of another program, which has to survive both install and uninstall.
        File.WriteAllText(mimeapps, "[Default Applications]\ntext/html=firefox.desktop\n");

        var installed = Run("install-desktop");
        Assert.Equal(0, installed.ExitCode);
        var entry = File.ReadAllText(Path.Combine(home, "data", "applications", "cardsight.desktop"));
        Assert.Contains("MimeType=x-scheme-handler/cardsight;", entry, StringComparison.Ordinal);
        var exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Contains("\"" + Cli.Executable + "\"", exec, StringComparison.Ordinal);
        Assert.EndsWith(" --deeplink %u", exec, StringComparison.Ordinal);
        // The new line goes directly below the section heading, ahead of the one already there.
        Assert.Equal(["[Default Applications]", "x-scheme-handler/cardsight=cardsight.desktop", "text/html=firefox.desktop"], File.ReadAllLines(mimeapps));

        // A second install must succeed and leave a single line for the scheme.
        Assert.Equal(0, Run("install-desktop").ExitCode);
        Assert.Single(File.ReadAllLines(mimeapps), l => l.StartsWith("x-scheme-handler/cardsight=", StringComparison.Ordinal));

        Assert.Equal(0, Run("uninstall-desktop").ExitCode);
        Assert.False(File.Exists(Path.Combine(home, "data", "applications", "cardsight.desktop")));
        Assert.Equal(["[Default Applications]", "text/html=firefox.desktop"], File.ReadAllLines(mimeapps));
    }

    [Fact]
    public void Arguments_are_quoted_as_desktop_entries_need()
    {
        // Inside the quotes a double quote becomes \" and a dollar sign \$, while a percent sign
        // is doubled because a single one starts a field code such as %u. Spaces stay as they are.
        var text = DesktopEntry.Text(["/opt/my apps/card\"sight", "/x/$HOME/50%.dll"]);
        Assert.Contains("Exec=\"/opt/my apps/card\\\"sight\" \"/x/\\$HOME/50%%.dll\" --deeplink %u", text, StringComparison.Ordinal);
    }
}

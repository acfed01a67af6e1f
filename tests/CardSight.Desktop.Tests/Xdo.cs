/*
 * Drives xdotool as a child process, so that tests can send input through the display itself. Run
 * starts it once for a command and returns the trimmed output; WindowOrigin chains three such
 * calls to find a window, raise it and read its corner.
 */
using System.Diagnostics;
using System.Globalization;

namespace CardSight.Desktop.Tests;

/// <summary>Real pointer and keyboard events on the display, through xdotool.</summary>
internal static class Xdo
{
    public const string Program = "/usr/bin/xdotool";

    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on its own, so a title with spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    /// <summary>The top-left corner of the window on the screen, raised above any other window there.</summary>
    public static (int X, int Y) WindowOrigin(string title)
    {
        // The pattern is anchored at both ends, so a title ending in 12 does not match a window
        // ending in 123; of several matches the first id is taken.
        var id = Run("search", "--name", "^" + title + "$").Split('\n')[0];
        Run("windowraise", id);
        var geometry = Run("getwindowgeometry", "--shell", id);
        int x = 0, y = 0;
        foreach (var line in geometry.Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal)) x = int.Parse(line[2..], CultureInfo.InvariantCulture);
            if (line.StartsWith("Y=", StringComparison.Ordinal)) y = int.Parse(line[2..], CultureInfo.InvariantCulture);
        }
        return (x, y);
    }

    public static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}

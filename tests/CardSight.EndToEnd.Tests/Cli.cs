/*
 * Starts the built cardsight.dll under dotnet as a child process with both output streams
 * redirected, and turns its exit code and text into a Result. The StartInfo overloads build the
 * command line and environment, and the Run overloads end in the one that takes a
 * ProcessStartInfo. A test that needs extra environment variables therefore edits what StartInfo
 * returns and passes it to that last Run.
 */
using System.Diagnostics;
using System.Text;

namespace CardSight.EndToEnd.Tests;

/// <summary>Runs the cardsight executable as a user would and collects what it printed.</summary>
public static class Cli
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "cardsight.dll");

    public sealed record Result(int ExitCode, string Out, string Err)
    {
        /// <summary>
        /// Trimming drops the indentation, so a check on the nesting of a scene dump has to read
        /// Out instead.
        /// </summary>
        public string[] Lines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static ProcessStartInfo StartInfo(params string[] args) => StartInfo(false, args);

    /// <summary>With <paramref name="window"/> the display of the test run is kept, so the program opens its window there.</summary>
    public static ProcessStartInfo StartInfo(bool window, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["OPENCV_LOG_LEVEL"] = "ERROR";
        if (!window) psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("CARDSIGHT_ANALYTICS_ENDPOINT");
        return psi;
    }

    public static Result Run(params string[] args) => Run(TimeSpan.FromMinutes(2), args);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(StartInfo(args), timeout);

    /// <summary>Runs with a window on the tests' display.</summary>
    public static Result RunInWindow(TimeSpan timeout, params string[] args) => Run(StartInfo(window: true, args), timeout);

    public static Result Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(psi);
        // The first argument is the path of the dll; without it the timeout message reads like the
        // command a user would type.
        var args = psi.ArgumentList.Skip(1).ToArray();
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"cardsight {string.Join(' ', args)} did not finish within {timeout}");
        }
        // The timed wait can return before the asynchronous readers have delivered their last
        // lines; this call without a limit also waits for the end of both streams.
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }
}

using System.ComponentModel;
using System.Diagnostics;

namespace CardSight.Engine;

/// <summary>
/// One run of the ffmpeg program: arguments passed one by one (never joined into a command string),
/// standard error kept as a short tail for error messages, standard output drained so it never fills.
/// </summary>
internal sealed class FfmpegProcess : IDisposable
{
    private const int TailLines = 12;

    private readonly Process process;
    private readonly Queue<string> tail = new();
    private readonly System.Text.StringBuilder? output;
    private readonly Task stderrDone;
    private readonly Task stdoutDone;

    private FfmpegProcess(Process process, bool writesStdin, bool collectOutput)
    {
        this.process = process;
        output = collectOutput ? new System.Text.StringBuilder() : null;
        stderrDone = Task.Run(() => Drain(process.StandardError, tail));
        stdoutDone = Task.Run(() => Drain(process.StandardOutput, null));
        Input = writesStdin ? process.StandardInput.BaseStream : null;
    }

    public string Program => process.StartInfo.FileName;

    /// <summary>The program's standard input, when it was started to read frames from it.</summary>
    public Stream? Input { get; }

    public static FfmpegProcess Start(string program, IReadOnlyList<string> arguments, bool writesStdin, bool collectOutput = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = writesStdin,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (Win32Exception e)
        {
            throw new RecordingException($"cannot start the video encoder '{program}': {e.Message} (is ffmpeg installed and on the PATH?)", e);
        }
        if (p == null) throw new RecordingException($"cannot start the video encoder '{program}'");
        return new FfmpegProcess(p, writesStdin, collectOutput);
    }

    /// <summary>Runs a short ffmpeg job to its end; the error names the job and quotes what ffmpeg said.</summary>
    public static async Task RunAsync(string program, IReadOnlyList<string> arguments, string what, TimeSpan timeout)
    {
        using var p = Start(program, arguments, writesStdin: false);
        var code = await p.WaitAsync(timeout).ConfigureAwait(false);
        if (code != 0) throw new RecordingException($"ffmpeg could not {what} (exit code {code}): {p.ErrorTail()}");
    }

    /// <summary>Waits for the program to end and for its output to be read; past the timeout it is killed.</summary>
    public async Task<int> WaitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw new RecordingException($"'{Program}' did not finish within {timeout.TotalSeconds:0} s and was stopped");
        }
        await Task.WhenAll(stderrDone, stdoutDone).ConfigureAwait(false);
        return process.ExitCode;
    }

    /// <summary>Everything the program printed on standard output, once it has ended (a short listing).</summary>
    public string Output(TimeSpan timeout)
    {
        var code = WaitAsync(timeout).GetAwaiter().GetResult();
        if (code != 0) throw new RecordingException($"'{Program}' failed (exit code {code}): {ErrorTail()}");
        lock (output!) return output.ToString();
    }

    public string ErrorTail()
    {
        lock (tail) return tail.Count == 0 ? "it printed nothing" : string.Join(" | ", tail);
    }

    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own in the meantime.
        }
        catch (Win32Exception)
        {
            // Nothing left to stop.
        }
    }

    private async Task Drain(StreamReader reader, Queue<string>? keepTail)
    {
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            if (keepTail == null)
            {
                if (output != null) lock (output) output.AppendLine(line);
                continue;
            }
            if (line.Length == 0) continue;
            lock (keepTail)
            {
                keepTail.Enqueue(line.Trim());
                while (keepTail.Count > TailLines) keepTail.Dequeue();
            }
        }
    }

    public void Dispose() => process.Dispose();
}

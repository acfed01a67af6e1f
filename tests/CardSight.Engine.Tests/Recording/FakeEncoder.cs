namespace CardSight.Engine.Tests.Recording;

/// <summary>
/// A stand-in for the ffmpeg program: a shell script that lists an H.264 encoder when asked and otherwise
/// does what the test needs (stalls, fails, writes nothing), to show how the recorder meets an encoder that misbehaves.
/// </summary>
internal sealed class FakeEncoder : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-fake-ffmpeg-").FullName;

    public FakeEncoder(string body)
    {
        Program = Path.Combine(folder, "ffmpeg");
        File.WriteAllText(Program, "#!/bin/sh\ncase \"$*\" in *-encoders*) echo ' V....D libx264              H.264'; exit 0;; esac\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Program { get; }

    public void Dispose() => Directory.Delete(folder, true);
}

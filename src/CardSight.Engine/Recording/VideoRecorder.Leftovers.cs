namespace CardSight.Engine;

public sealed partial class VideoRecorder
{
    /// <summary>
    /// The final names of recordings that a process ended before they were finished, in <paramref name="folder"/>:
    /// every name with a picture (".part"), sound (".wav") or join (".join") file beside it and no file of its own.
    /// </summary>
    public static IReadOnlyList<string> FindLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder))
        {
            if (f.EndsWith(PartSuffix, StringComparison.Ordinal)) names.Add(f[..^PartSuffix.Length]);
            else if (f.EndsWith(JoinSuffix, StringComparison.Ordinal)) names.Add(f[..^JoinSuffix.Length]);
            else if (f.EndsWith(".wav", StringComparison.Ordinal)) names.Add(System.IO.Path.ChangeExtension(f, ".mp4"));
        }
        return [.. names];
    }

    /// <summary>
    /// Finishes what an ended process left of the recording <paramref name="path"/>: the picture that ffmpeg closed
    /// when its input ended is joined with the sound written so far (or kept alone), under a name of its own, and
    /// renamed to <paramref name="path"/> when whole. Returns the path, or null when nothing playable was left; the
    /// pieces are removed either way.
    /// </summary>
    public static async Task<string?> FinishLeftoverAsync(string path, string encoder = "ffmpeg")
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var part = path + PartSuffix;
        var join = path + JoinSuffix;
        var wav = System.IO.Path.ChangeExtension(path, ".wav");
        try
        {
            DeleteQuietly(join);
            if (File.Exists(path) || !File.Exists(part) || new FileInfo(part).Length == 0) return File.Exists(path) ? path : null;
            var withSound = File.Exists(wav) && WavStreamWriter.RepairHeader(wav);
            var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-i", part };
            if (withSound) args.AddRange(["-i", wav, "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", "-c:a", "aac", "-b:a", "128k", "-ac", "2", "-shortest"]);
            else args.AddRange(["-map", "0:v:0", "-c:v", "copy"]);
            args.AddRange(["-movflags", "+faststart", "-f", "mp4", join]);
            try
            {
                await FfmpegProcess.RunAsync(encoder, args, $"finish the interrupted recording {path}", EncodeTimeout).ConfigureAwait(false);
            }
            catch (RecordingException e)
            {
                Log.Warning($"The interrupted recording {path} could not be finished: {e.Message}");
                return null;
            }
            File.Move(join, path, overwrite: false);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The interrupted recording {path} could not be finished: {e.Message}");
            return null;
        }
        finally
        {
            DeleteQuietly(join);
            DeleteQuietly(part);
            DeleteQuietly(wav);
        }
    }
}

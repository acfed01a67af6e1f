using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// At start, what an ended run left half-recorded is finished and handed to the gallery, or removed, with a log
/// line each; on a worker thread, so the first frames do not wait for ffmpeg.
/// </summary>
public static class RecordingRecovery
{
    /// <summary>The work of the last start, for whoever needs to wait for it (tests, a clean exit).</summary>
    public static Task Last { get; private set; } = Task.CompletedTask;

    public static Task Start(string folder, string encoder, string album)
    {
        IReadOnlyList<string> leftovers;
        try
        {
            leftovers = VideoRecorder.FindLeftovers(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for interrupted recordings in {folder}: {e.Message}");
            return Last = Task.CompletedTask;
        }
        if (leftovers.Count == 0) return Last = Task.CompletedTask;
        return Last = Task.Run(async () =>
        {
            foreach (var path in leftovers)
            {
                var done = await VideoRecorder.FinishLeftoverAsync(path, encoder).ConfigureAwait(false);
                if (done == null)
                {
                    Log.Warning($"Removed the interrupted recording {path}: nothing playable was left");
                    continue;
                }
                Log.Info($"Finished the interrupted recording {done}");
                MainThreadInbox.Post(() => Gallery.SaveVideo(done, album, "Capture_" + Path.GetFileNameWithoutExtension(done), (ok, _) =>
                {
                    if (ok) SafeFile.TryDelete(done);
                }));
            }
        });
    }
}

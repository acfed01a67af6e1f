using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The gallery: pictures and videos copied into a named album of the machine's picture and video folders.
/// A copy is whole under its final name or absent; a failure is logged and told, never thrown at the caller.
/// </summary>
public static class Gallery
{
    /// <summary>Writes picture bytes into the album; returns the file written, or null after logging the failure.</summary>
    public static string? SaveImage(byte[] bytes, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string? target = null;
        try
        {
            target = Path.Combine(MediaPlatform.Current.PicturesFolder(album), MediaPlatform.SafeName(fileName));
            SafeFile.WriteAllBytes(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Gallery: could not save the picture {target ?? fileName}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Copies a video into the album on a worker thread (the frame goes on) and reports success and the copy's
    /// path on the main thread. A name without an extension takes the source's.
    /// </summary>
    public static void SaveVideo(string path, string album, string fileName, Action<bool, string>? done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var name = MediaPlatform.SafeName(fileName);
        if (!Path.HasExtension(name)) name += Path.GetExtension(path);
        var folder = MediaPlatform.Current.VideosFolder(album);
        _ = Task.Run(() =>
        {
            var target = SafeFile.FirstFree(Path.Combine(folder, name));
            bool ok;
            try
            {
                SafeFile.Copy(path, target, overwrite: false);
                Log.Info($"Gallery: video saved as {target}");
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Gallery: could not save the video {path} as {target}: {e.Message}");
                ok = false;
            }
            if (done != null) MainThreadInbox.Post(() => done(ok, ok ? target : path));
        });
    }
}

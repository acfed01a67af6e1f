using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The desktop's cloud key-value store: a folder that a sync tool shares between machines, one file per
/// key. Each write replaces the file atomically, so a machine (or the sync tool) reading it mid-write
/// sees the old text or the new, never a torn one.
/// </summary>
public sealed class FolderKeyValueStore : ICloudKeyValueStore
{
    private string? lastFailure;

    public FolderKeyValueStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The file of a key. Keys are our own constants; anything that could leave the folder is refused.</summary>
    public string PathOf(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                throw new ArgumentException($"cloud key \"{key}\" may hold only letters, digits, '_', '-' and '.'", nameof(key));
        if (key[0] == '.') throw new ArgumentException($"cloud key \"{key}\" may not start with '.'", nameof(key));
        return Path.Combine(Folder, key);
    }

    public string? GetString(string key)
    {
        var file = PathOf(key);
        try
        {
            if (!File.Exists(file)) return null;
            var text = File.ReadAllText(file);
            lastFailure = null;
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Cloud folder {Folder}: \"{key}\" cannot be read ({e.GetType().Name})");
            return null;
        }
    }

    public bool SetString(string key, string value)
    {
        var file = PathOf(key);
        try
        {
            AtomicFile.WriteAllText(file, value);
            lastFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Cloud folder {Folder}: \"{key}\" cannot be written ({e.GetType().Name}); trying again later");
            return false;
        }
    }

    // The uploader retries every few seconds; one line per kind of failure, not one per attempt.
    private void Report(string message)
    {
        if (message == lastFailure) return;
        lastFailure = message;
        Log.Error(message);
    }
}

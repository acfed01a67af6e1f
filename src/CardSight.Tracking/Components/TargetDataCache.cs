using System.Collections.Concurrent;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// Target data files read once per process on a worker thread: targets come and go (a special target is
/// recreated every time it switches), and reading a file on the frame thread would stall the frame.
/// </summary>
internal static class TargetDataCache
{
    private static readonly ConcurrentDictionary<(string Path, DateTime Written), Lazy<Task<TargetData>>> Files = new();

    /// <summary>The data of a file; the task fails with a <see cref="TargetDataException"/> or an I/O error that names the file.</summary>
    public static Task<TargetData> Load(string fullPath)
    {
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromException<TargetData>(e);
        }
        var lazy = Files.GetOrAdd((fullPath, written), key => new Lazy<Task<TargetData>>(() => Task.Run(() => ReadChecked(key.Path))));
        var task = lazy.Value;
        // A failed read is not kept: the file may be fixed or appear later.
        if (task.IsFaulted) Files.TryRemove(new KeyValuePair<(string, DateTime), Lazy<Task<TargetData>>>((fullPath, written), lazy));
        return task;
    }

    /// <summary>
    /// Reads a file and makes sure its picture decodes: a checksum only proves that the bytes are the
    /// ones written, and one target that cannot be prepared must fail here, alone, rather than take
    /// every other card of the tracker down with it.
    /// </summary>
    private static TargetData ReadChecked(string path)
    {
        var data = TargetDataFile.Read(path);
        try
        {
            PreparedTarget.DecodeReference(data).Dispose();
        }
        catch (TargetDataException e)
        {
            throw new TargetDataException($"'{path}': {e.Message}", e);
        }
        return data;
    }
}

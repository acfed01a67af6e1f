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
        var lazy = Files.GetOrAdd((fullPath, written), key => new Lazy<Task<TargetData>>(() => Task.Run(() => TargetDataFile.Read(key.Path))));
        var task = lazy.Value;
        // A failed read is not kept: the file may be fixed or appear later.
        if (task.IsFaulted) Files.TryRemove(new KeyValuePair<(string, DateTime), Lazy<Task<TargetData>>>((fullPath, written), lazy));
        return task;
    }
}

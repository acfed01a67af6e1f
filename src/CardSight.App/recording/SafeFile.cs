/*
 * Puts content into a sibling ".part" file and renames it to the final name as the last step, so a
 * reader of that name does not meet a half-written file. When a step fails, the part file is
 * removed and the exception goes on to the caller, who must handle it. FirstFree helps callers to
 * avoid names already in use, and TryDelete is the quiet clean-up.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Files that are whole under their final name or absent: written beside it first, then renamed.</summary>
public static class SafeFile
{
    public const string PartSuffix = ".part";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // The full path gives even a bare file name a folder to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var part = path + PartSuffix;
        try
        {
            using (var f = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                // The bytes must reach the disk before the rename, or a power cut could leave the
                // final name on incomplete content.
                f.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    /// <summary>Copies a file under a name not yet taken in the target folder.</summary>
    public static void Copy(string source, string target, bool overwrite)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(target));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Refuses before any copying is done; the move below refuses again if the target has
        // appeared meanwhile.
        if (!overwrite && File.Exists(target)) throw new IOException($"{target} already exists");
        var part = target + PartSuffix;
        try
        {
            File.Copy(source, part, overwrite: true);
            File.Move(part, target, overwrite);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    /// <summary>The path itself, or with "_2", "_3"… before the extension: the first not taken.</summary>
    public static string FirstFree(string path, Func<string, bool>? taken = null)
    {
        taken ??= File.Exists;
        if (!taken(path)) return path;
        var dir = Path.GetDirectoryName(path) ?? string.Empty;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        // With "a.mp4" and "a_2.mp4" taken the result is "a_3.mp4". The name is only found, not
        // reserved.
        for (var n = 2; ; n++)
        {
            var p = Path.Combine(dir, $"{stem}_{n}{ext}");
            if (!taken(p)) return p;
        }
    }

    /// <summary>
    /// True only when a file was really deleted; an empty path, a missing file or a logged I/O
    /// failure gives false.
    /// </summary>
    public static bool TryDelete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.Message}");
            return false;
        }
    }
}

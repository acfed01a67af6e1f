using System.Diagnostics;

namespace CardSight.Engine;

/// <summary>
/// Advisory locks that keep two writers of one data folder's settings apart. A running app holds
/// "app.lock" for its whole run, because it saves at quit what it loaded at start and would
/// silently undo any change made meanwhile; a short edit (a support tool's set or delete) holds
/// "settings.lock" for its read-change-save, so such edits queue behind each other, and refuses
/// outright while an app holds the folder. The locks are the operating system's (released when a
/// process dies, kill -9 included); the files themselves carry nothing.
/// </summary>
public sealed class SettingsFolderLock : IDisposable
{
    public const string AppLockName = "app.lock";
    public const string EditLockName = "settings.lock";

    private readonly FileStream[] held;

    private SettingsFolderLock(params FileStream[] held) => this.held = held;

    /// <summary>
    /// Takes the folder for a running app, waiting up to <paramref name="wait"/> for a short edit to
    /// finish. Null with the reason when another app keeps it; the caller then must not save.
    /// A folder where no lock file can be made is not locked (nothing can be saved there anyway).
    /// </summary>
    public static SettingsFolderLock? HoldForApp(string folder, TimeSpan wait, out string reason)
    {
        reason = string.Empty;
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var state = TryTake(Path.Combine(folder, AppLockName), out var app);
            if (state == Take.Taken) return new SettingsFolderLock(app!);
            if (state == Take.Unusable) return new SettingsFolderLock();
            if (watch.Elapsed >= wait)
            {
                reason = $"another CardSight is using the data folder {folder}";
                return null;
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Takes the folder for one edit of its settings, after every edit already under way.
    /// </summary>
    /// <exception cref="SettingsFolderBusyException">An app holds the folder, or the wait ran out.</exception>
    public static SettingsFolderLock ForEdit(string folder, TimeSpan wait)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be saved there either; the save says why.
            return new SettingsFolderLock();
        }
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var state = TryTake(Path.Combine(folder, EditLockName), out var edit);
            if (state == Take.Unusable) return new SettingsFolderLock();
            if (state == Take.Taken)
            {
                var appState = TryTake(Path.Combine(folder, AppLockName), out var app);
                if (appState == Take.Taken) return new SettingsFolderLock(edit!, app!);
                if (appState == Take.Unusable) return new SettingsFolderLock(edit!);
                edit!.Dispose();
                throw new SettingsFolderBusyException($"CardSight is running with the data folder {folder}; quit it first, or change the setting in the app");
            }
            if (watch.Elapsed >= wait)
                throw new SettingsFolderBusyException($"the settings of {folder} stayed locked by another edit for {wait.TotalSeconds:0} s");
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        for (var i = held.Length - 1; i >= 0; i--)
            held[i].Dispose();
    }

    private enum Take
    {
        Taken,
        Busy,
        Unusable,
    }

    private static Take TryTake(string path, out FileStream? stream)
    {
        stream = null;
        try
        {
            // FileShare.None is an exclusive advisory lock of the whole file on Unix and Windows alike.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return Take.Taken;
        }
        catch (UnauthorizedAccessException)
        {
            return Take.Unusable;
        }
        catch (DirectoryNotFoundException)
        {
            return Take.Unusable;
        }
        catch (IOException) when (File.Exists(path))
        {
            return Take.Busy;
        }
        catch (IOException)
        {
            return Take.Unusable;
        }
    }
}

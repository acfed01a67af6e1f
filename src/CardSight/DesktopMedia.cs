/*
 * Supplies the application's media services on a Linux desktop: folders for photos, albums and
 * recordings, device names, the file manager and the clipboard. Install puts one instance in place
 * as the current platform. Photo and album paths pass through Own, which remembers them, and
 * OpenFolder later opens just the remembered ones. External programs are started through Run,
 * which reports failure as false and does not throw when a program is missing. The device lists
 * come from system files and are empty when those cannot be read.
 */
using System.Diagnostics;
using CardSight.App;
using CardSight.Engine;

namespace CardSight;

/// <summary>
/// Capture on a desktop: photos under the data folder, the gallery albums in the user's picture and video
/// folders (XDG user dirs, else ~/Pictures and ~/Videos), recordings in progress under the state folder; the
/// file manager through xdg-open, a picture on the clipboard through xclip.
/// </summary>
public sealed class DesktopMedia : IMediaPlatform
{
    private readonly string dataDir;
    private readonly string stateDir;
    private readonly string camera;
    /// <summary>
    /// Looked up on first use and then kept, so a later change of the environment or the user-dirs
    /// file is not seen by this instance.
    /// </summary>
    private readonly Lazy<string> pictures;
    private readonly Lazy<string> videos;
    /// <summary>
    /// Full paths handed out by Own, which OpenFolder checks against. Each access locks the set
    /// itself, and the comparison is case-sensitive, as Linux paths are.
    /// </summary>
    private readonly HashSet<string> ownFolders = new(StringComparer.Ordinal);

    public DesktopMedia(string dataDir, string stateDir, string camera)
    {
        this.dataDir = dataDir;
        this.stateDir = stateDir;
        // A null camera falls back to the simulated one, so CameraIsDevice can use the field
        // without a null check.
        this.camera = camera ?? CardSight.Tracking.Components.CameraFrameSource.SimulatedCamera;
        pictures = new Lazy<string>(() => UserDir("PICTURES", "Pictures"));
        videos = new Lazy<string>(() => UserDir("VIDEOS", "Videos"));
    }

    /// <summary>Puts the desktop's capture services in place: media folders, the permission stand-in, the share sheet.</summary>
    public static void Install(string dataDir, string stateDir, string camera)
    {
        // These are static, process-wide settings. A second call replaces the instance, and the
        // new one starts with no remembered folders.
        MediaPlatform.Current = new DesktopMedia(dataDir, stateDir, camera);
        PermissionManager.Service = AndroidPermissionService.Instance;
        ShareSheet.Opener = UIShareSheetView.Open;
    }

    /// <summary>
    /// Reading the property also registers the folder, which is what allows OpenFolder to open it.
    /// </summary>
    public string PhotoFolder => Own(Path.Combine(dataDir, "photos"));

    /// <summary>
    /// Does not pass through Own, so asking for this path does not make it openable.
    /// </summary>
    public string RecordingFolder => Path.Combine(stateDir, "recording");

    public string PicturesFolder(string album) => Own(Path.Combine(pictures.Value, MediaPlatform.SafeName(album)));

    public string VideosFolder(string album) => Own(Path.Combine(videos.Value, MediaPlatform.SafeName(album)));

    /// <summary>
    /// Each subfolder stands for one video device, and its "name" file holds the text shown.
    /// </summary>
    public IReadOnlyList<string> CameraNames => ReadNames("/sys/class/video4linux", "name");

    public IReadOnlyList<string> MicrophoneNames
    {
        get
        {
            try
            {
                const string pcm = "/proc/asound/pcm";
                if (!File.Exists(pcm)) return [];
                // Keeps the lines that mention capture and takes the second colon-separated field:
                // "01-00: USB Audio : USB Audio : capture 1" gives "USB Audio". A line without a
                // colon is kept whole.
                return [.. File.ReadAllLines(pcm).Where(l => l.Contains("capture", StringComparison.Ordinal)).Select(l => l.Split(':').ElementAtOrDefault(1)?.Trim() ?? l)];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return [];
            }
        }
    }

    /// <summary>
    /// Matches by prefix in any letter case, so "webcam" and "Webcam0" both count as a device.
    /// </summary>
    public bool CameraIsDevice => camera.StartsWith("webcam", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens one of our own folders (photos, albums) in the file manager; any other folder is refused.</summary>
    public void OpenFolder(string folder)
    {
        // Resolves relative parts and ".." before the comparison, as Own does when it stores a
        // path. The match is exact, so a subfolder of an album is refused too.
        var full = Path.GetFullPath(folder);
        bool ours;
        lock (ownFolders) ours = ownFolders.Contains(full);
        if (!ours)
        {
            Log.Warning($"Not opening {full}: only the application's own photo and album folders are opened");
            return;
        }
        // Neither program is waited for, so gio is tried when xdg-open could not be started, not
        // when it started and then failed.
        if (!Run("xdg-open", [full], wait: false, input: null) && !Run("gio", ["open", full], wait: false, input: null))
            Log.Warning($"Could not open {full}: neither xdg-open nor gio is installed");
    }

    public bool CopyPicture(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            // The bytes go out unconverted under the type image/png, so the file must already be a
            // PNG.
            return Run("xclip", ["-selection", "clipboard", "-t", "image/png", "-i"], wait: true, input: bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path} for the clipboard: {e.Message}");
            return false;
        }
    }

    public void CopyText(string text) => Application.Clipboard = text ?? string.Empty;

    /// <summary>
    /// Stores and returns the same normalized path, so a caller that passes the result back to
    /// OpenFolder gets a match. The folder is not created here.
    /// </summary>
    private string Own(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (ownFolders) ownFolders.Add(full);
        return full;
    }

    // xclip keeps running to serve the clipboard; only the hand-over of the picture is waited for.
    private static bool Run(string program, IReadOnlyList<string> args, bool wait, byte[]? input)
    {
        try
        {
            // No shell is involved and each argument is passed on its own, so spaces or quotes in
            // a path need no escaping. Input is redirected just when there are bytes to send.
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = input != null, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) return false;
            // Both outputs are read and dropped, because a full pipe would otherwise block the
            // program.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (input != null)
            {
                p.StandardInput.BaseStream.Write(input);
                // Closing the stream signals the end of the input, without which xclip would keep
                // waiting for more of the picture.
                p.StandardInput.Close();
            }
            // False needs an exit within two seconds with a non-zero code. A program still running
            // after that, as xclip is while it serves the clipboard, counts as success; with wait
            // off the test is skipped.
            if (wait && p.WaitForExit(TimeSpan.FromSeconds(2)) && p.ExitCode != 0)
            {
                p.Dispose();
                return false;
            }
            // The program may outlive this call, so its Process object is released in the
            // background once it exits.
            _ = p.WaitForExitAsync().ContinueWith(_ => p.Dispose(), TaskScheduler.Default);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Log.Warning($"{program} is not installed");
            return false;
        }
        catch (IOException e)
        {
            // Reached, for example, when the program exits before it has read all its input and
            // the pipe breaks.
            Log.Warning($"{program} failed: {e.Message}");
            return false;
        }
    }

    private static IReadOnlyList<string> ReadNames(string folder, string file)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            // Sorted by path, because the order of GetDirectories is not guaranteed. The order is
            // ordinal, so "video10" comes before "video2"; folders without the file are skipped.
            return [.. Directory.GetDirectories(folder).Order(StringComparer.Ordinal).Select(d => Path.Combine(d, file)).Where(File.Exists).Select(f => File.ReadAllText(f).Trim())];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// A user folder: "XDG_" + name + "_DIR" from the environment, else from the XDG user-dirs file, else the home
    /// folder's usual name.
    /// </summary>
    public static string UserDir(string name, string fallback, string? home = null, string? config = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var set = environment("XDG_" + name + "_DIR");
        // An empty or relative value is ignored and the search goes on with the user-dirs file.
        if (!string.IsNullOrEmpty(set) && Path.IsPathRooted(set)) return set;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        // Without a known home folder the temp folder takes its place, so the result still has a
        // base path.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        config ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
            {
                foreach (var line in File.ReadAllLines(dirs))
                {
                    var key = "XDG_" + name + "_DIR=";
                    // The key must start the line, which also skips comment lines beginning with
                    // "#".
                    if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                    // With home /home/me, the line XDG_PICTURES_DIR="$HOME/Photos" gives
                    // /home/me/Photos: quotes are trimmed first, then $HOME is replaced.
                    var v = line[key.Length..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    // A user dir set to the home folder itself means "none": keep our own subfolder then.
                    if (Path.IsPathRooted(v) && Path.GetFullPath(v).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/')) return v;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // Reached when the environment gives no usable path and the file is missing, unreadable or
        // has no usable line for this name. For PICTURES with the fallback "Pictures" that is the
        // home folder's Pictures.
        return Path.Combine(home, fallback);
    }
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// What capture needs of the machine: where photos, gallery albums and recordings in progress live, whether a
/// camera is attached, and the share sheet's helpers. The desktop host installs its own; without one the
/// folders lie under the data folder and nothing outside the process is started.
/// </summary>
public interface IMediaPlatform
{
    /// <summary>The folder photos are written to first.</summary>
    string PhotoFolder { get; }

    /// <summary>Where recordings are written while they are made; leftovers found here at start were interrupted.</summary>
    string RecordingFolder { get; }

    /// <summary>The gallery album folder of pictures.</summary>
    string PicturesFolder(string album);

    /// <summary>The gallery album folder of videos.</summary>
    string VideosFolder(string album);

    /// <summary>The names of the camera devices attached (empty when there is none).</summary>
    IReadOnlyList<string> CameraNames { get; }

    /// <summary>The names of the sound input devices.</summary>
    IReadOnlyList<string> MicrophoneNames { get; }

    /// <summary>True when the picture comes from a camera device, which needs the user's consent; a simulated desk or a file does not.</summary>
    bool CameraIsDevice { get; }

    /// <summary>Shows a folder of ours in the file manager; returns at once.</summary>
    void OpenFolder(string folder);

    /// <summary>Puts a PNG picture on the clipboard; false when this machine cannot.</summary>
    bool CopyPicture(string path);

    void CopyText(string text);
}

/// <summary>The installed media platform.</summary>
public static class MediaPlatform
{
    private static IMediaPlatform? current;

    /// <summary>The host's platform, or folders under the data folder; null puts that default back.</summary>
    public static IMediaPlatform Current
    {
        get => current ?? DataFolderMedia.Instance;
        set => current = value;
    }

    public static void ResetStatics() => current = null;

    /// <summary>An album or file name that stays one name inside its folder: separators and dots-only names are replaced.</summary>
    public static string SafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var chars = name.ToCharArray();
        var invalid = Path.GetInvalidFileNameChars();
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] == '/' || chars[i] == '\\' || Array.IndexOf(invalid, chars[i]) >= 0) chars[i] = '_';
        var s = new string(chars);
        return s.Trim('.').Length == 0 ? s.Replace('.', '_') : s;
    }
}

/// <summary>Everything under the data folder: photos, "gallery/Pictures", "gallery/Videos" and "state/recording".</summary>
public sealed class DataFolderMedia : IMediaPlatform
{
    public static readonly DataFolderMedia Instance = new();

    private static string Data => Application.PersistentDataPath;

    public string PhotoFolder => Path.Combine(Data, "photos");

    public string RecordingFolder => Path.Combine(Data, "state", "recording");

    public string PicturesFolder(string album) => Path.Combine(Data, "gallery", "Pictures", MediaPlatform.SafeName(album));

    public string VideosFolder(string album) => Path.Combine(Data, "gallery", "Videos", MediaPlatform.SafeName(album));

    public IReadOnlyList<string> CameraNames => [];

    public IReadOnlyList<string> MicrophoneNames => [];

    public bool CameraIsDevice => false;

    public void OpenFolder(string folder) => Log.Info($"Open folder: {folder}");

    public bool CopyPicture(string path) => false;

    public void CopyText(string text) => Application.Clipboard = text;
}

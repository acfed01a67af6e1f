using CardSight.Engine;
using CardSight.Localization;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.App;

/// <summary>
/// The user's choice of camera: the running session films it from the next frame on, and it is kept for the
/// next launch (the command line's camera still wins for one run). A camera that cannot be opened is refused
/// with a notice that says why, and the camera filming stays.
/// </summary>
public static class CameraSelection
{
    public const string NoticePath = "Prefabs/Notices/CameraRefused";

    /// <summary>Files taken as videos when dropped onto the window.</summary>
    public static readonly IReadOnlyList<string> VideoExtensions = [".mp4", ".mkv", ".webm", ".avi", ".mov", ".m4v"];

    /// <summary>The simulated desk as a choice.</summary>
    public const string DeskCamera = CameraFrameSource.SimulatedCamera;

    private const string FilePrefix = "file:";

    private static readonly HashSet<CameraFrameSource> Listening = [];

    /// <summary>A choice took effect (and was kept); the camera as on the command line.</summary>
    public static event Action<string>? Chosen;

    /// <summary>A choice was refused; the camera asked for and the reason as the user reads it.</summary>
    public static event Action<string, string>? Refused;

    /// <summary>The camera the user has now: the running session's, else the one the next session opens.</summary>
    public static string Current => Running()?.Chosen is { Length: > 0 } c ? c : CameraFrameSource.DefaultCamera;

    public static bool IsVideo(string path) =>
        VideoExtensions.Contains(Path.GetExtension(path ?? string.Empty).ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>The camera text of a video file.</summary>
    public static string OfVideo(string path) => FilePrefix + path;

    /// <summary>The path of a video file camera, or null.</summary>
    public static string? VideoPathOf(string camera) =>
        camera.StartsWith(FilePrefix, StringComparison.Ordinal) ? camera[FilePrefix.Length..] : null;

    /// <summary>Whether two camera texts name the same camera ("webcam" is "webcam:0", any desk seed is the desk).</summary>
    public static bool Same(string a, string b) => string.Equals(Normal(a), Normal(b), StringComparison.Ordinal);

    private static string Normal(string camera)
    {
        camera = camera.Trim();
        if (camera == "webcam") return "webcam:0";
        return camera == DeskCamera || camera.StartsWith(DeskCamera + ":", StringComparison.Ordinal) ? DeskCamera : camera;
    }

    /// <summary>Makes <paramref name="camera"/> the camera ("webcam:N", "file:PATH", "sim"); the answer comes through <see cref="Chosen"/> or <see cref="Refused"/>.</summary>
    public static void Choose(string camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera = camera.Trim();
        if (VideoPathOf(camera) is { } path)
        {
            // What the user can tell at a glance is told at once, in words; the rest is learnt by opening the file.
            if (path.Trim().Length == 0)
            {
                Refuse(camera, "no path given", "Notice_VideoNoPath");
                return;
            }
            if (!File.Exists(path))
            {
                Refuse(camera, "no such file", "Notice_VideoMissing");
                return;
            }
        }
        var running = Running();
        if (running == null)
        {
            // No session films now: the camera is tried here and the next session opens it.
            try
            {
                using var trial = CameraDevices.Current.Open(camera, AssetFolders.Cards, portraitDesk: false);
            }
            catch (FrameSourceException e)
            {
                Refuse(camera, e.Message);
                return;
            }
            Keep(camera);
            return;
        }
        // The camera filming is not opened a second time (a webcam would refuse: it is busy with the first).
        if (Same(camera, running.Chosen) && !running.FellBack)
        {
            Keep(camera);
            return;
        }
        if (Listening.Add(running)) running.Switched += Answer;
        running.SwitchTo(camera);
    }

    /// <summary>Forgets the sessions listened to (a new application in the same process).</summary>
    public static void ResetStatics()
    {
        Listening.Clear();
        Chosen = null;
        Refused = null;
    }

    private static CameraFrameSource? Running()
    {
        Listening.RemoveWhere(s => s.IsDestroyed);
        foreach (var s in EngineObject.FindObjectsOfType<CameraFrameSource>())
            if (!s.IsDestroyed && s.SceneObject.ActiveInHierarchy) return s;
        return null;
    }

    private static void Answer(CameraSwitch answer)
    {
        if (answer.Succeeded) Keep(answer.Camera);
        else Refuse(answer.Camera, answer.Problem!);
    }

    private static void Keep(string camera)
    {
        CameraFrameSource.DefaultCamera = camera;
        Settings.SetString(CameraChoices.SettingKey, camera);
        Settings.Save();
        Log.Info($"Camera chosen: {camera}");
        Chosen?.Invoke(camera);
    }

    private static void Refuse(string camera, string problem, string? key = null)
    {
        Log.Warning($"Camera '{camera}' refused: {problem}");
        var path = VideoPathOf(camera);
        key ??= path != null ? "Notice_VideoUnreadable" : "Notice_CameraUnavailable";
        // A device is named as the list names it, not by its number.
        var name = path != null ? Path.GetFileName(path) : CameraDevices.Current.List().FirstOrDefault(c => Same(c.Camera, camera))?.DisplayName ?? camera;
        var text = Localizer.ApplyLineBreaks(LocalizationRuntime.Current.GetText(key)).Replace("{0}", name, StringComparison.Ordinal);
        UINoticeView.Show(NoticePath, text);
        Refused?.Invoke(camera, text);
    }
}

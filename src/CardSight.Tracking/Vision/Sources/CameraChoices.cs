using System.Globalization;

namespace CardSight.Tracking.Vision;

/// <summary>One frame source a user can choose: its camera text (as <c>--camera</c> takes it) and what to call it.</summary>
public sealed record CameraChoice(string Camera, string DisplayName);

/// <summary>
/// The frame sources of this machine a user can choose from: the video devices by the names their drivers
/// give them (a device that is only a metadata node of another is left out), then the simulated desk. A video
/// file is chosen by its path, not listed.
/// </summary>
public static class CameraChoices
{
    /// <summary>The stored setting that keeps the user's choice; <c>--camera</c> overrides it for one run.</summary>
    public const string SettingKey = "camera_source";

    public static List<CameraChoice> List(string deviceClassFolder = "/sys/class/video4linux")
    {
        var choices = new List<CameraChoice>();
        if (Directory.Exists(deviceClassFolder))
        {
            var devices = Directory.GetDirectories(deviceClassFolder, "video*")
                .Select(d => (Path: d, Number: int.TryParse(Path.GetFileName(d)["video".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1))
                .Where(d => d.Number >= 0)
                .OrderBy(d => d.Number);
            foreach (var (path, number) in devices)
            {
                var name = ReadLine(Path.Combine(path, "name")) ?? $"video device {number}";
                // A capture device exposes its metadata as a second node of the same name with index 1.
                if (ReadLine(Path.Combine(path, "index")) is { } index && index != "0") continue;
                choices.Add(new CameraChoice(string.Create(CultureInfo.InvariantCulture, $"webcam:{number}"), name));
            }
        }
        choices.Add(new CameraChoice("sim", "Simulated desk"));
        return choices;
    }

    private static string? ReadLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

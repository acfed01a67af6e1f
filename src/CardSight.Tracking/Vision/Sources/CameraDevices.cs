using System.Globalization;

namespace CardSight.Tracking.Vision;

/// <summary>
/// The cameras a running application can list, check and open. The machine's own by default; a test puts a
/// fake one in its place to plug and unplug cameras that do not exist.
/// </summary>
public interface ICameraDevices
{
    /// <summary>The cameras to choose from by name, the simulated desk last.</summary>
    IReadOnlyList<CameraChoice> List();

    /// <summary>Whether what is behind the camera is there now: a webcam's device node, a video file.</summary>
    bool IsPresent(string camera);

    /// <summary>Opens the camera or throws a <see cref="FrameSourceException"/> that says why it cannot.</summary>
    IFrameSource Open(string camera, string cardsDirectory, bool portraitDesk);
}

/// <summary>This machine's video devices, video files and the simulated desk.</summary>
public sealed class SystemCameraDevices : ICameraDevices
{
    public static readonly SystemCameraDevices Instance = new();

    /// <summary>Lists the video devices of another folder laid out as the kernel's device class (a machine's cameras shown elsewhere).</summary>
    public const string DeviceClassVariable = "CARDSIGHT_VIDEO4LINUX";

    private SystemCameraDevices()
    {
    }

    public IReadOnlyList<CameraChoice> List() =>
        Environment.GetEnvironmentVariable(DeviceClassVariable) is { Length: > 0 } folder ? CameraChoices.List(folder) : CameraChoices.List();

    public bool IsPresent(string camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.StartsWith("file:", StringComparison.Ordinal)) return File.Exists(camera[5..]);
        if (!camera.StartsWith("webcam", StringComparison.Ordinal)) return true;
        // Only a Linux machine tells by a device node; elsewhere opening it is the only way to know.
        if (!OperatingSystem.IsLinux()) return true;
        var arg = camera.Length > "webcam:".Length ? camera["webcam:".Length..] : "0";
        return int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && File.Exists($"/dev/video{n}");
    }

    public IFrameSource Open(string camera, string cardsDirectory, bool portraitDesk) =>
        FrameSources.Open(camera, cardsDirectory, portraitDesk: portraitDesk);
}

/// <summary>The cameras every frame source of the process lists and opens.</summary>
public static class CameraDevices
{
    private static volatile ICameraDevices current = SystemCameraDevices.Instance;

    public static ICameraDevices Current
    {
        get => current;
        set => current = value ?? SystemCameraDevices.Instance;
    }
}

/// <summary>The answer to a change of camera: the camera asked for, and why it could not be opened (null: it films now).</summary>
public sealed record CameraSwitch(string Camera, string? Problem)
{
    public bool Succeeded => Problem == null;
}

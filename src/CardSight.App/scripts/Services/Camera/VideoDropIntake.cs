using CardSight.Engine;

namespace CardSight.App;

/// <summary>A video file dropped onto the window becomes the camera (pictures dropped are another screen's).</summary>
public sealed class VideoDropIntake : Behaviour
{
    public const string ObjectName = "VideoDropIntake";

    /// <summary>Listens for drops from now on, across scene loads.</summary>
    public static VideoDropIntake Install()
    {
        var existing = SceneObject.Find(ObjectName)?.GetComponent<VideoDropIntake>();
        return existing ?? new SceneObject(ObjectName).AddComponent<VideoDropIntake>();
    }

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        // Several videos in one drop: the last one is the camera, as if they had been dropped one by one.
        string? video = null;
        foreach (var path in Input.DroppedFiles)
            if (CameraSelection.IsVideo(path)) video = path;
        if (video != null) CameraSelection.Choose(CameraSelection.OfVideo(video));
    }
}

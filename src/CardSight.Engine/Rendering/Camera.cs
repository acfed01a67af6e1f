namespace CardSight.Engine;

/// <summary>A camera; the main camera is the first enabled one whose object is tagged "MainCamera".</summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = [];

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras)
                if (c.IsActiveAndEnabled && !c.IsDestroyed && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable() => EnabledCameras.Remove(this);
}

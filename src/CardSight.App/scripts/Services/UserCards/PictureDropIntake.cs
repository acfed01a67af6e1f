using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Files dropped onto the window that are meant as a card's picture open the "Your card" screen with that
/// picture (or hand it to the screen when it is open already). Videos are the camera's and are left alone; any
/// other file goes to the screen too, which says why it cannot be a card.
/// </summary>
public sealed class PictureDropIntake : Behaviour
{
    public const string ObjectName = "PictureDropIntake";

    public static readonly IReadOnlySet<string> PictureExtensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".webp", ".bmp" };

    public static readonly IReadOnlySet<string> VideoExtensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".mp4", ".mkv", ".webm", ".avi", ".mov", ".m4v" };

    /// <summary>True for a dropped file this intake takes: anything but a video.</summary>
    public static bool Takes(string path) => !VideoExtensions.Contains(Path.GetExtension(path));

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count == 0) return;
        // Several files at once: the first picture wins, else the first file that is no video (to say why).
        var path = dropped.FirstOrDefault(p => PictureExtensions.Contains(Path.GetExtension(p))) ?? dropped.FirstOrDefault(Takes);
        if (path == null) return;
        var open = SceneObject.Find(UIScreenResourcePath.GetFileName(UIYourCardView.TemplatePath))?.GetComponentInChildren<UIYourCardView>();
        if (open != null)
        {
            open.OpenPicture(path);
            return;
        }
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand),
            new ResourcePrefabModel(UIYourCardView.TemplatePath, new YourCardRequest(path)));
    }
}

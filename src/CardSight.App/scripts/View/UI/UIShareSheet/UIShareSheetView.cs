using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The desktop's share sheet, drawn in the window: open the gallery folder in the file manager, or put the
/// picture, the text or the file's path on the clipboard. It opens at once and closes after one choice.
/// </summary>
public sealed class UIShareSheetView : Behaviour
{
    public const string TemplatePath = "Prefabs/UI/UIShareSheet";

    public Button? OpenFolderButton;
    public Button? CopyPictureButton;
    public Button? CopyTextButton;
    public Button? CopyPathButton;
    public Button? CloseButton;

    private static readonly LocalizationManager Texts = new();

    /// <summary>The file offered (the first of the request), or empty.</summary>
    public string File { get; private set; } = string.Empty;

    public string SharedText { get; private set; } = string.Empty;

    /// <summary>The share sheet's opener: shows the sheet for a request, replacing one already open.</summary>
    public static void Open(IReadOnlyList<string> files, string text)
    {
        ArgumentNullException.ThrowIfNull(files);
        var name = UIScreenResourcePath.GetFileName(TemplatePath);
        var obj = SceneObject.Find(name);
        if (obj == null)
        {
            var template = Resources.Load<Template>(TemplatePath);
            if (template == null)
            {
                Log.Error($"No share sheet at {TemplatePath}");
                return;
            }
            obj = template.Instantiate();
            obj.Name = name;
        }
        obj.GetComponent<UIShareSheetView>()?.Load(files.Count > 0 ? files[0] : string.Empty, text ?? string.Empty);
    }

    private void Load(string file, string text)
    {
        File = file;
        SharedText = text;
        var hasFile = !string.IsNullOrEmpty(file);
        Wire(OpenFolderButton, OpenFolder, hasFile);
        Wire(CopyPictureButton, CopyPicture, hasFile);
        Wire(CopyTextButton, CopyText, text.Length > 0);
        Wire(CopyPathButton, CopyPath, hasFile);
        Wire(CloseButton, Close, true);
    }

    private static void Wire(Button? button, Action action, bool usable)
    {
        if (button == null) return;
        button.Interactable = usable;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            SFXManager.PlaySFX("menu_button_3");
            action();
        });
    }

    /// <summary>The album folder of our gallery where the picture's copy lies; no other folder is ever opened.</summary>
    public void OpenFolder()
    {
        var folder = MediaPlatform.Current.PicturesFolder(ScreenshotModel.Title);
        Directory.CreateDirectory(folder);
        MediaPlatform.Current.OpenFolder(folder);
        Close();
    }

    public void CopyPicture()
    {
        if (System.IO.File.Exists(File) && MediaPlatform.Current.CopyPicture(File))
        {
            Toasts.Show(Texts.GetText("UIShareSheet_PictureCopied"));
        }
        else
        {
            // Where the picture cannot go on the clipboard, its path can.
            MediaPlatform.Current.CopyText(File);
            Toasts.Show(Texts.GetText("UIShareSheet_PathCopiedInstead"));
        }
        Close();
    }

    public void CopyText()
    {
        MediaPlatform.Current.CopyText(SharedText);
        Toasts.Show(Texts.GetText("UIShareSheet_TextCopied"));
        Close();
    }

    public void CopyPath()
    {
        MediaPlatform.Current.CopyText(File);
        Toasts.Show(Texts.GetText("UIShareSheet_PathCopied"));
        Close();
    }

    public void Close() => Destroy(SceneObject);
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The system-style consent dialog of the desktop's permission stand-in, drawn in the window: Allow, Don't allow,
/// Don't allow and don't ask again. One question at a time; later ones wait their turn.
/// </summary>
public sealed class UIPermissionConsentView : Behaviour
{
    public const string TemplatePath = "Prefabs/UI/UIPermissionConsent";
    public const string QuestionFormat = "UIPermissionConsent_{0}";

    public Text? QuestionText;

    /// <summary>The badge's icon: the camera, or the microphone when the question is about sound.</summary>
    public Image? Icon;
    public Button? AllowButton;
    public Button? DenyButton;
    public Button? NeverButton;

    private static readonly Queue<(Permission Permission, Action<int> Answer)> Waiting = new();
    private static readonly LocalizationManager Texts = new();
    private Action<int>? answer;

    /// <summary>The permission asked about now.</summary>
    public Permission Asked { get; private set; }

    /// <summary>Asks the user; <paramref name="answer"/> gets 1 (allow), 0 (don't allow) or -1 (don't ask again).</summary>
    public static void Ask(Permission permission, Action<int> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Waiting.Enqueue((permission, answer));
        if (SceneObject.Find(UIScreenResourcePath.GetFileName(TemplatePath)) == null) ShowNext();
    }

    private static void ShowNext()
    {
        if (!Waiting.TryDequeue(out var next)) return;
        var template = Resources.Load<Template>(TemplatePath);
        if (template == null)
        {
            // Without the dialog the answer is a refusal that may ask again, never a silent grant.
            Log.Error($"No consent dialog at {TemplatePath}; {next.Permission} is refused for now");
            next.Answer(0);
            ShowNext();
            return;
        }
        var obj = template.Instantiate();
        obj.Name = UIScreenResourcePath.GetFileName(TemplatePath);
        var view = obj.GetComponent<UIPermissionConsentView>();
        if (view == null)
        {
            Log.Error($"The consent dialog at {TemplatePath} has no {nameof(UIPermissionConsentView)}");
            Destroy(obj);
            next.Answer(0);
            return;
        }
        view.Open(next.Permission, next.Answer);
    }

    private void Open(Permission permission, Action<int> onAnswer)
    {
        Asked = permission;
        answer = onAnswer;
        var subject = RequestPermissionModel.TextKeyWord(permission);
        if (Icon != null && Resources.Load<Sprite>(permission == Permission.RECORD_AUDIO ? "Sprites/icons/microphone" : "Sprites/icons/camera") is { } sprite)
            Icon.Sprite = sprite;
        if (QuestionText != null) QuestionText.Value = Texts.GetText(QuestionFormat.Replace("{0}", subject, StringComparison.Ordinal));
        Wire(AllowButton, 1);
        Wire(DenyButton, 0);
        Wire(NeverButton, -1);
    }

    private void Wire(Button? button, int choice)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => Choose(choice));
    }

    /// <summary>The user's choice, as a button gives it.</summary>
    public void Choose(int choice)
    {
        var a = answer;
        answer = null;
        if (a == null) return;
        Destroy(SceneObject);
        a(choice);
        ShowNext();
    }

    protected override void OnDestroy()
    {
        // Closed without a choice (the scene went away): the question counts as not answered yet.
        var a = answer;
        answer = null;
        a?.Invoke(0);
    }

    internal static void ResetStatics() => Waiting.Clear();
}

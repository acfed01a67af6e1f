using CardSight.Engine;

namespace CardSight.App;

/// <summary>A notice at the top of the window with a text made at run time; it goes after some seconds.</summary>
public sealed class UINoticeView : Behaviour
{
    public Text? message;

    public float ShowSeconds = 6f;

    private float shownAt;

    /// <summary>The text on screen.</summary>
    public string ShownText => message?.Value ?? string.Empty;

    /// <summary>Shows the notice of <paramref name="templatePath"/> with this text, in place of one already shown.</summary>
    public static UINoticeView? Show(string templatePath, string text)
    {
        ComponentRegistry.Register(typeof(UINoticeView));
        var name = UIScreenResourcePath.GetFileName(templatePath);
        if (SceneObject.Find(name) is { } old) EngineObject.Destroy(old);
        var template = Resources.Load<Template>(templatePath);
        if (template == null)
        {
            Log.Error($"The notice template {templatePath} is missing");
            return null;
        }
        var obj = template.Instantiate();
        obj.Name = name;
        var view = obj.GetComponent<UINoticeView>();
        if (view?.message != null) view.message.Value = text;
        return view;
    }

    protected override void Start() => shownAt = Time.UnscaledTime;

    protected override void Update()
    {
        if (Time.UnscaledTime - shownAt >= ShowSeconds) Destroy(SceneObject);
    }
}

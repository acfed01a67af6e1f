using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// One overlay of a tutorial: when it shows (at load, on events, after other steps), what closes it,
/// and the settings-store flag under <see cref="StepId"/> that remembers it was seen.
/// </summary>
public class TutorialBaseStepBehaviour : Behaviour
{
    public string StepId = "Tutorial_";
    public float waitLoadTime;
    public string ShowAfterEventName = string.Empty;
    public string ShowAfterStepId = string.Empty;
    public string HideAfterEventName = string.Empty;
    public bool IsEndOnTap = true;
    public bool IsShowAfterRestartApp;
    public bool IsCanBeHardStoped;
    public float MinShowTime;

    private bool? _isStepShowed;

    protected override void Awake() => OnFirstActive();

    protected override void OnDestroy() => OnDestroyed();

    protected virtual void OnFirstActive()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    public bool IsStepShowed()
    {
        _isStepShowed ??= !IsShowAfterRestartApp && Settings.GetInt(StepId, 0) != 0;
        return _isStepShowed.Value;
    }

    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide()
    {
        SceneObject.SetActive(false);
        _isStepShowed = true;
    }

    public void SetShowed()
    {
        if (string.IsNullOrEmpty(StepId)) return;
        Settings.SetInt(StepId, 1);
        Settings.Save();
    }
}

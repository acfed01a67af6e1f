using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>Base of every screen view: injected services, the data it was opened with, button wiring, show/hide.</summary>
public abstract class BaseView : View
{
    [Inject]
    public IEventDispatcher dispatcher { get; set; } = null!;

    [Inject]
    public ILocalization texts { get; set; } = null!;

    [Inject]
    public IExecutor Executer { get; set; } = null!;

    /// <summary>Set by the command that created the screen; tells the view what it was opened for.</summary>
    public object? EventData { get; set; }

    /// <summary>
    /// Wires a button with exactly one code handler that plays the click sound first; listeners the
    /// template configured stay.
    /// </summary>
    public virtual void AddListenerToButton(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            SFXManager.PlaySFX("menu_button_3");
            action();
        });
    }

    public void AddListenerToToggle(Toggle? toggle, Action<bool> call)
    {
        if (toggle == null)
        {
            Log.Error("Button - NULL");
            return;
        }
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(call);
    }

    /// <summary>Opens a screen by its resource path (nothing happens when it is open already).</summary>
    protected void OpenScreen(string path) =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(path));

    /// <summary>Closes a screen by its resource path, given as the plain string or inside a model.</summary>
    protected void CloseScreen(object pathOrModel) =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), pathOrModel);

    protected void Raise(EventGlobal e, object? data = null) => dispatcher.Dispatch(EventKey.Boxed(e), data);

    public void Show(Action? act = null)
    {
        var anim = GetComponent<UIBaseAnimationsBehaviour>();
        if (anim != null) anim.PanelShow(act);
        else act?.Invoke();
    }

    public void Hide(Action? act = null)
    {
        var anim = GetComponent<UIBaseAnimationsBehaviour>();
        if (anim != null) anim.PanelHide(act);
        else act?.Invoke();
    }
}

/*
 * Quits the application on yes; no, the close button and the back key all share OnNoButton, which
 * hides the popup and then closes it. RemoveView has to follow LoadView, or the back key would
 * keep reaching this view.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>The question behind the back key: leave at once, or stay.</summary>
public sealed class UIAndroidExitPopUpView : BaseView
{
    public Button? closeButton;
    public Button? noButton;
    public Button? yesButton;

    private Action? onBack;

    public void LoadView()
    {
        AddListenerToButton(closeButton, OnNoButton);
        AddListenerToButton(noButton, OnNoButton);
        AddListenerToButton(yesButton, OnYesButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnNoButton);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    public void OnYesButton()
    {
        SFXManager.PlaySFX("button");
        Application.Quit();
    }

    public void OnNoButton()
    {
        SFXManager.PlaySFX("button");
        // Closed from the hide's callback, so the popup is not removed mid-animation.
        Hide(() => CloseScreen(UIScreenResourcePath.UIAndroidExitPopUp));
    }
}

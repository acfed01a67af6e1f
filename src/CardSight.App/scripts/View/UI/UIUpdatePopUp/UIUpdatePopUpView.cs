using CardSight.Engine;

namespace CardSight.App;

/// <summary>The update request: it cannot be closed, its one button opens the store page.</summary>
public sealed class UIUpdatePopUpView : BaseView
{
    public Button? okButton;

    private Action? onBack;

    public void LoadView()
    {
        AddListenerToButton(okButton, OnOkButton);
        // The back key is taken and ignored, so nothing behind the popup reacts to it either.
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnBackKey);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    public void OnOkButton()
    {
        SFXManager.PlaySFX("button");
        StorePage.Open();
    }

    private void OnBackKey()
    {
    }
}

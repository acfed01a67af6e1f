/*
 * Leads from the settings to one of three screens: the support form, the rating request or the
 * start screen. Each button handler only names its target; CloseAndOpen does the rest, and the
 * back key shares the back button's handler.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Settings: support form, rating, back to the start screen; sound switches work by themselves.</summary>
public sealed class UISettingsView : BaseView
{
    public Button? backButton;
    public Button? supportButton;
    public Button? rateButton;

    private Action? onBack;

    public void LoadView()
    {
        AddListenerToButton(backButton, OnBackButton);
        AddListenerToButton(supportButton, OnSupportButton);
        AddListenerToButton(rateButton, OnRateButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnBackButton);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    public void OnSupportButton() => CloseAndOpen(UIScreenResourcePath.UIEmail);

    public void OnRateButton() => CloseAndOpen(UIScreenResourcePath.UIRatePopUp);

    public void OnBackButton() => CloseAndOpen(UIScreenResourcePath.UIStartScreen);

    private void CloseAndOpen(string next)
    {
        SFXManager.PlaySFX("button");
        // The swap waits for Hide's callback, so the next screen is not opened until this one has
        // finished hiding.
        Hide(() =>
        {
            CloseScreen(UIScreenResourcePath.UISettings);
            OpenScreen(next);
        });
    }
}

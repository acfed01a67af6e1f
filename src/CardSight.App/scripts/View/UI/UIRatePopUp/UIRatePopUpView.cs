/*
 * Asks for a rating and routes the close button, the later button and the back key through
 * OnCloseButton, which swaps this screen for the settings. The OK button does its own work first
 * and then leaves the same way. Merely loading the screen clears RateUsModel.isFirstLaunch,
 * whatever the user answers.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>The rating request; every way out leads to the settings screen.</summary>
public sealed class UIRatePopUpView : BaseView
{
    public const string ReviewedKey = "reviewed";

    public Button? closeButton;
    public Button? laterButon;
    public Button? okButton;

    private Action? onBack;

    public void LoadView()
    {
        RateUsModel.isFirstLaunch = false;
        AddListenerToButton(closeButton, OnCloseButton);
        AddListenerToButton(laterButon, OnCloseButton);
        AddListenerToButton(okButton, OnOkButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnCloseButton);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    public void OnOkButton()
    {
        SFXManager.PlaySFX("button");
        Raise(EventGlobal.E_FirebaseLogEvent, new LogEventCommand.EventInfo("RateUsActivation"));
        StorePage.Open();
        // Stored after the store page call returns, so an exception there leaves the key unset.
        Settings.SetInt(ReviewedKey, 1);
        OnCloseButton();
    }

    public void OnCloseButton()
    {
        SFXManager.PlaySFX("button");
        Hide(() =>
        {
            CloseScreen(UIScreenResourcePath.UIRatePopUp);
            OpenScreen(UIScreenResourcePath.UISettings);
        });
    }
}

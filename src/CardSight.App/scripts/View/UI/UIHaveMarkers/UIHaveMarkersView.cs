using CardSight.Engine;

namespace CardSight.App;

/// <summary>Asks whether the user has the printed cards; "no" leads to the print offer.</summary>
public sealed class UIHaveMarkersView : BaseView
{
    public const string IntroIosPopUpShowPrefsKey = "intro_show_2";

    public Button? noButton;
    public Button? yesButton;

    public void LoadView()
    {
        AddListenerToButton(noButton, OnNoButton);
        AddListenerToButton(yesButton, OnYesButton);
        Show();
    }

    public void OnYesButton()
    {
        SFXManager.PlaySFX("button");
        StoreAnswered();
        Hide(() => CloseScreen(UIScreenResourcePath.UIHaveMarkers));
    }

    public void OnNoButton()
    {
        SFXManager.PlaySFX("button");
        StoreAnswered();
        Hide(() =>
        {
            CloseScreen(UIScreenResourcePath.UIHaveMarkers);
            OpenScreen(UIScreenResourcePath.UIPrint);
        });
    }

    // Stored before the hide, so an interrupted hide still counts as answered.
    private static void StoreAnswered()
    {
        Settings.SetInt(IntroIosPopUpShowPrefsKey, 1);
        Settings.Save();
    }
}

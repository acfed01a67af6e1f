using CardSight.Engine;

namespace CardSight.App;

/// <summary>The notice shown at every launch: one button that closes it.</summary>
public sealed class UIAttentionPopUpView : BaseView
{
    public Button? OkButton;

    public void LoadView()
    {
        AddListenerToButton(OkButton, OnOkButton);
        Show();
    }

    public void OnOkButton()
    {
        SFXManager.PlaySFX("button");
        Hide(() => CloseScreen(UIScreenResourcePath.UIAttentionPopUp));
    }
}

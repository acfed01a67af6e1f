using CardSight.Engine;

namespace CardSight.App;

/// <summary>What the two result screens of the support form share: OK and close both leave, as does the back key.</summary>
public abstract class UIEmailResultView : BaseView
{
    public Button? closeButton;
    public Button? okButton;

    protected abstract string ResourcePath { get; }

    public void LoadView()
    {
        AddListenerToButton(closeButton, OnBackButton);
        AddListenerToButton(okButton, OnBackButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), OnBackButton);
        Show();
    }

    public void RemoveView() => dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), OnBackButton);

    public void OnBackButton()
    {
        SFXManager.PlaySFX("button");
        Hide(Closed);
    }

    protected virtual void Closed() =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), new ResourcePrefabModel(ResourcePath));
}

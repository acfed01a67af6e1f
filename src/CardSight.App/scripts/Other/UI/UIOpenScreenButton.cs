using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// A template-placed button that opens one screen by its resource path, with the common click
/// sound; screens use it for entries their view does not own (the HUD's way to the settings).
/// </summary>
public sealed class UIOpenScreenButton : Behaviour
{
    public Button? button;
    public string ScreenPath = string.Empty;

    protected override void Awake() => button?.OnClick.AddListener(Open);

    public void Open()
    {
        if (ScreenPath.Length == 0) return;
        SFXManager.PlaySFX("menu_button_3");
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(ScreenPath));
    }
}

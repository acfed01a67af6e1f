/*
 * Feeds the lists of the pressed button to CloseWith, which hides the popup and then works through
 * them. The back key counts as the close button, so it uses the Close lists. RemoveView drops the
 * back key listener that LoadView added.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// A popup configured by its template: two buttons, each raising named events, closing and opening
/// screens by path, then closing the popup itself (always last).
/// </summary>
public sealed class UIBasePopUpView : BaseView
{
    /// <summary>
    /// Handed to CloseScreen as this popup's own path, just like the entries in the destroy lists.
    /// </summary>
    public string PopUpName = "UIBasePopUp";
    public Button? CloseButton;
    public List<string> CloseButtonEventsCall = [];
    public List<string> CloseInstaintinateObjects = [];
    public List<string> CloseDestroyObjects = [];
    public Button? HideButton;
    public List<string> EventsCall = [];
    public List<string> InstaintinateObjects = [];
    public List<string> DestroyObjects = [];

    private Action? onBack;

    public void LoadView()
    {
        AddListenerToButton(CloseButton, OnCloseButton);
        AddListenerToButton(HideButton, OnHideButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnCloseButton);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    public void OnHideButton() => CloseWith(EventsCall, DestroyObjects, InstaintinateObjects);

    public void OnCloseButton() => CloseWith(CloseButtonEventsCall, CloseDestroyObjects, CloseInstaintinateObjects);

    /// <summary>
    /// Empty lists are fine: the popup then only hides and closes. Destroys run before creations,
    /// so a path in both lists is closed first and then opened anew.
    /// </summary>
    private void CloseWith(List<string> events, List<string> destroys, List<string> creations)
    {
        SFXManager.PlaySFX("button");
        Hide(() =>
        {
            foreach (var name in events) dispatcher.Dispatch(EventKey.FromName(name));
            foreach (var path in destroys) CloseScreen(path);
            foreach (var path in creations) OpenScreen(path);
            CloseScreen(PopUpName);
        });
    }
}

/*
 * Tells the user about a refused permission and waits for it to be granted elsewhere. LoadView
 * takes the permission from EventData, fills the text and listens for the back key until
 * RemoveView. Polling begins only once the settings button is pressed. A grant or a back press
 * then hides the screen and asks for its removal, and whichever comes first sets closing, which
 * shuts out the other.
 */
using System.Collections;
using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// For a permission refused for good: opens our settings screen, where the refusal can be undone, and watches
/// for the grant every half second while the screen exists.
/// </summary>
public sealed class UIPermissionDenyView : BaseView
{
    public Text? PermissionText;
    public string PermissionLocalizationFormat = "UIPermission_{0}_Deny";
    public Button? SettingsButton;
    public Button? BackButton;
    private RequestPermissionModel? _model;
    private Action? onBack;
    private bool closing;

    public void LoadView()
    {
        AddListenerToButton(BackButton, OnBackButton);
        AddListenerToButton(SettingsButton, OpenSetings);
        if (EventData is RequestPermissionModel model)
        {
            _model = model;
            var word = RequestPermissionModel.TextKeyWord(model.RequestedPermission);
            // The key word fills the slot in the format: a word "Abc" would look up the text
            // "UIPermission_Abc_Deny".
            if (PermissionText != null) PermissionText.Value = texts.GetText(string.Format(CultureInfo.InvariantCulture, PermissionLocalizationFormat, word));
        }
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnBackButton);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    /// <summary>The application's page of the system settings is, on a desktop, our own settings screen.</summary>
    public void OpenSetings()
    {
        try
        {
            dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(UIScreenResourcePath.UISettings));
        }
#pragma warning disable CA1031 // the screen keeps watching whatever went wrong
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("Can`t open Settings");
            Log.Exception(e, "OpenSetings");
        }
        // Stands after the try, so polling starts even when opening the settings threw.
        StartRoutine(CheckAccess());
    }

    private IEnumerator CheckAccess()
    {
        while (IsAlive(this))
        {
            yield return new WaitForSeconds(0.5f);
            if (_model != null && PermissionManager.PermissionStatus(_model.RequestedPermission) == PermissionRequestStatus.Allow)
            {
                OnAllowPermission();
                yield break;
            }
        }
    }

    private void OnAllowPermission()
    {
        // Another press of the settings button starts another CheckAccess routine, so two may see
        // the same grant; the flag lets OnSuccessPermission run once.
        if (closing) return;
        closing = true;
        Hide(() =>
        {
            // Removal is dispatched before the caller's action, so whatever that action opens
            // comes after this screen was told to go.
            dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), UIScreenResourcePath.UIPermissionDeny);
            _model?.OnSuccessPermission?.Invoke();
        });
    }

    private void OnBackButton()
    {
        if (closing) return;
        closing = true;
        Hide(() => dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), UIScreenResourcePath.UIPermissionDeny));
    }
}

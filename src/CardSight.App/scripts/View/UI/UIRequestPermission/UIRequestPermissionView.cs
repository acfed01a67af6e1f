/*
 * Puts the permission question to the user and passes the answer on. LoadView fills header and
 * text from the model in EventData, and the button hands PermissionManager one callback for each
 * of three outcomes. Those callbacks and the back button all end in Close, which hides the screen,
 * dispatches its removal and runs the action chosen by the outcome.
 */
using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Explains why a permission is needed and asks for it; each answer closes the screen and runs the caller's action.</summary>
public sealed class UIRequestPermissionView : BaseView
{
    public Text? HeaderText;
    public Text? PermissionText;
    public string HeaderLocalizationFormat = "UIPermission_{0}_Header";
    public string PermissionLocalizationFormat = "UIPermission_{0}_Text";
    public Button? GetPermissionButton;
    public Button? BackButton;
    private RequestPermissionModel? _model;
    private Action? onBack;
    private bool closing;

    public void LoadView()
    {
        AddListenerToButton(BackButton, OnBackButton);
        AddListenerToButton(GetPermissionButton, OnGetPermissionButton);
        if (EventData is RequestPermissionModel model)
        {
            _model = model;
            var word = RequestPermissionModel.TextKeyWord(model.RequestedPermission);
            if (HeaderText != null) HeaderText.Value = texts.GetText(string.Format(CultureInfo.InvariantCulture, HeaderLocalizationFormat, word)).ToUpperInvariant();
            if (PermissionText != null) PermissionText.Value = texts.GetText(string.Format(CultureInfo.InvariantCulture, PermissionLocalizationFormat, word));
        }
        // The delegate is kept in a field so that RemoveView can take off the same one.
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnBackButton);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
    }

    private void OnGetPermissionButton()
    {
        // Without a model there is no permission to ask for, so the press does nothing.
        if (_model == null) return;
        PermissionManager.RequestPermission(new PermissionData(_model.RequestedPermission, OnAllowPermission, OnDenyPermission, OnDenyAndNeverAskAgainPermission));
    }

    private void OnAllowPermission() => Close(_model?.OnSuccessPermission);

    private void OnDenyPermission() => Close(_model?.OnDenyPermission);

    private void OnDenyAndNeverAskAgainPermission() => Close(_model?.OnDenyNeverAskAgainPermission);

    /// <summary>
    /// Leaving by back counts as no answer: null means that none of the model's actions run.
    /// </summary>
    private void OnBackButton() => Close(null);

    private void Close(Action? then)
    {
        // The first answer wins: if back was pressed while the request was pending, a later grant
        // or denial is dropped and its action does not run.
        if (closing) return;
        closing = true;
        Hide(() =>
        {
            dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), UIScreenResourcePath.UIRequestPermission);
            then?.Invoke();
        });
    }
}

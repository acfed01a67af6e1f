/*
 * Checks the form and dispatches E_SendEmail with OnSended as the callback; its answer hides the
 * form and then opens the success or the failure screen. On success the form's prefab is
 * destroyed, while on failure the form stays alive and travels to the failure screen as event
 * data. LoadView wires the buttons and the back key, and RemoveView takes back the dispatcher
 * listener. Sending the configured word and code also opens the debug panel, whose buttons toggle
 * a static flag or wipe stored data and quit.
 */
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// The support form: an address and a message, checked and sent to the makers' support. The address
/// field together with a configured word and code opens a debug panel.
/// </summary>
public sealed class UIEmailView : BaseView
{
    public const string ResourcePath = "Prefabs/UI/UIEmail";
    public const string SendedPath = "Prefabs/UI/UIEmailSended";
    public const string FailPath = "Prefabs/UI/UIEmailFail";
    public const string SettingsPath = "Prefabs/UI/UISettings";
    public const string DeviceTokenKey = "device_token";

    private static readonly Color Highlight = new(1f, 0f, 0f, 1f);

    public Button? closeButton;
    public Button? sendButton;
    public InputField? email;
    public InputField? message;
    public Text? emailText;
    public Text? messageText;
    public SceneObject? CheatPanel;
    public Button? ResetALLBtn;
    public Button? ResetALLCloudBtn;
    public Button? CheatsEnableBtn;
    public Text? CheatsEnableText;

    /// <summary>
    /// Static, so the value outlives this form and the next one opened starts from it.
    /// </summary>
    public static bool isCheatsEnable { get; set; }

    /// <summary>The service settings the form checks its debug word and code against.</summary>
    [Inject]
    public ServiceSettings Services { get; set; } = ServiceSettings.Empty;

    public void LoadView()
    {
        CheatPanel?.SetActive(false);
        AddListenerToButton(ResetALLBtn, OnResetAll);
        AddListenerToButton(ResetALLCloudBtn, OnResetAllCloud);
        AddListenerToButton(CheatsEnableBtn, OnCheatsEnable);
        AddListenerToButton(closeButton, OnBackButton);
        AddListenerToButton(sendButton, OnSendButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), OnAppBackButton);
        Show();
    }

    public void RemoveView() => dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), OnAppBackButton);

    public void OnSendButton()
    {
        SFXManager.PlaySFX("button");
        var address = email?.Text ?? string.Empty;
        var text = message?.Text ?? string.Empty;
        var word = Services.Get(SupportSettings.DebugWord);
        var code = Services.Get(SupportSettings.DebugCode);
        // A null word or code rules the match out, and the comparison is exact, case included.
        if (word != null && code != null && address == word && text == code && message != null)
        {
            // Cleared first, so the typed code is gone from the field even when no token is
            // stored.
            message.Text = string.Empty;
            if (Settings.HasKey(DeviceTokenKey))
            {
                var token = Settings.GetString(DeviceTokenKey, string.Empty);
                Application.Clipboard = token;
                message.Text = token;
            }
            isCheatsEnable = true;
            CheatPanel?.SetActive(true);
            ShowCheats();
            // The checks below must judge the replaced message, not the typed code. Without a
            // stored token it is empty and fails CheckMessage, so nothing is sent.
            text = message.Text;
        }
        var addressValid = CheckEmail(address);
        var messageValid = CheckMessage(text);
        if (addressValid && messageValid)
        {
            var body = "version: " + Application.Version + " " + "device: " + Application.DeviceModel + " " + text;
            // The form stays on screen until the handler of this event calls OnSended with the
            // outcome.
            dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_SendEmail), new SendEmailModel(address, body, OnSended) { Settings = Services });
            return;
        }
        // Both fields are checked before either is marked, so two bad entries flash together.
        if (!addressValid) HighlightText(emailText);
        if (!messageValid) HighlightText(messageText);
    }

    public bool CheckEmail(string emailStr)
    {
        var at = emailStr.IndexOf('@', StringComparison.Ordinal);
        var dot = emailStr.LastIndexOf('.');
        return at >= 0 && dot > at && dot < emailStr.Length - 1;
    }

    /// <summary>
    /// Six characters are the shortest accepted message; spaces count, as nothing is trimmed.
    /// </summary>
    public bool CheckMessage(string MessageStr) => MessageStr.Length > 5;

    /// <summary>
    /// Flashes a label red and fades it back. A highlight that starts while an earlier one runs first
    /// stops it, which puts the earlier saved colour back, so the label always ends in its own colour.
    /// </summary>
    public void HighlightText(Text? text)
    {
        if (text == null) return;
        Flash(text, () => text.Color, c => text.Color = c);
        if (text.GetComponent<Outline>() is { } outline) Flash(outline, () => outline.EffectColor, c => outline.EffectColor = c);
    }

    private static void Flash(object target, Func<Color> get, Action<Color> set)
    {
        // Must precede the read of noted: otherwise a half-faded red could be saved as the colour
        // to return to.
        Tweens.Kill(target);
        var noted = get();
        set(Highlight);
        // Red holds for half a second before the one-second fade; target is the key by which the
        // next Flash finds this tween.
        Tweens.To(get, set, noted, 1f, target).SetDelay(0.5f).OnKill(() => set(noted));
    }

    public void OnBackButton()
    {
        SFXManager.PlaySFX("button");
        Hide(HideCurrentScreen);
    }

    public void OnAppBackButton() => OnBackButton();

    /// <summary>
    /// Runs once the hide is done, and returns the user to the settings screen.
    /// </summary>
    public void HideCurrentScreen()
    {
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), new ResourcePrefabModel(ResourcePath));
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(SettingsPath));
    }

    public void EmailSendedScreen()
    {
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_DestroyResourcePrefabCommand), new ResourcePrefabModel(ResourcePath));
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(SendedPath));
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(SettingsPath));
    }

    /// <summary>
    /// Opens the failure screen over the hidden form; closing it shows the form again with what the
    /// user typed, so a failed send never costs the user their message.
    /// </summary>
    public void EmailFailScreen() =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(FailPath, this));

    /// <summary>
    /// Both outcomes wait for the hide; only the failure path keeps the form, since EmailFailScreen
    /// passes it along to be shown again.
    /// </summary>
    private void OnSended(bool isSent) => Hide(isSent ? EmailSendedScreen : EmailFailScreen);

    private void OnCheatsEnable()
    {
        isCheatsEnable = !isCheatsEnable;
        ShowCheats();
    }

    private void ShowCheats()
    {
        if (CheatsEnableText != null) CheatsEnableText.Value = "Cheats\n" + (isCheatsEnable ? "True" : "False");
    }

    private void OnResetAll()
    {
        Settings.DeleteAll();
        // Writes the deletion out before the application quits.
        Settings.Save();
        Application.Quit();
    }

    /// <summary>
    /// Differs from OnResetAll in the store it clears: CloudPrefs instead of Settings.
    /// </summary>
    private void OnResetAllCloud()
    {
        CloudPrefs.DeleteAll();
        Settings.Save();
        Application.Quit();
    }
}

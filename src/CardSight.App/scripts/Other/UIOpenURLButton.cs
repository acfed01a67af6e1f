/*
 * Start settles the address and hooks OnClick to the button; a tap then logs the optional event,
 * plays the sound and opens the page.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Opens a web page (the privacy policy unless the template names another) and reports the tap.</summary>
public sealed class UIOpenURLButton : Behaviour
{
    public string EventName = string.Empty;
    public string siteURL = string.Empty;

    protected override void Start()
    {
        // An address from the template wins. A missing setting becomes an empty string, which
        // OnClick logs instead of opening.
        if (string.IsNullOrEmpty(siteURL)) siteURL = SupportSettings.Current.Get(SupportSettings.PrivacyPage) ?? string.Empty;
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (!string.IsNullOrEmpty(EventName))
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), new LogEventCommand.EventInfo(EventName));
        SFXManager.PlaySFX("button");
        if (string.IsNullOrEmpty(siteURL)) Log.Error("privacy page is not configured");
        else Application.OpenUrl(siteURL);
    }
}

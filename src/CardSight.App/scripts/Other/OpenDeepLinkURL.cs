using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Opens the partner application through its own link; when nothing happened within two seconds (the
/// window neither lost the focus nor was hidden, so no application took the link), opens its store page.
/// </summary>
public sealed class OpenDeepLinkURL : Behaviour
{
    private static readonly WaitForSeconds FallbackWait = new(2f);

    public Button? urlButton;
    public string urlDeepLink = "app://brio";
    public string urlAndroidStore = string.Empty;
    public string urlAppleStore = string.Empty;
    public bool isPaused;

    protected override void Start()
    {
        urlButton ??= GetComponent<Button>();
        if (string.IsNullOrEmpty(urlAndroidStore)) urlAndroidStore = SupportSettings.Current.Get(SupportSettings.PartnerStorePage) ?? string.Empty;
        urlButton?.OnClick.AddListener(OnClick);
        Application.FocusChanged += OnApplicationFocus;
        Application.PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnApplicationFocus;
        Application.PauseChanged -= OnApplicationPause;
    }

    public void OnClick()
    {
        isPaused = false;
        StartRoutine(Fallback());
        Application.OpenUrl(urlDeepLink);
    }

    public void OnApplicationFocus(bool focus) => isPaused = true;

    public void OnApplicationPause(bool pause) => isPaused = true;

    private IEnumerator Fallback()
    {
        yield return FallbackWait;
        if (isPaused) yield break;
        if (string.IsNullOrEmpty(urlAndroidStore)) Log.Error("partner store page is not configured");
        else Application.OpenUrl(urlAndroidStore);
    }
}

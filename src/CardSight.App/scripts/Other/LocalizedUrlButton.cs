using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App;

/// <summary>A button that opens the web address kept as a localised text, so each language can point to its own page.</summary>
public sealed class LocalizedUrlButton : Behaviour
{
    public const string SecureScheme = "https://";

    public string localizedURLKey = string.Empty;

    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(OpenURl);
    }

    public void OpenURl()
    {
        var url = LocalizationRuntime.Current.GetText(localizedURLKey ?? string.Empty);
        if (!url.Contains(SecureScheme, StringComparison.Ordinal)) url = SecureScheme + url;
        Application.OpenUrl(url);
    }
}

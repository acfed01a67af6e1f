using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The store page of this application. The desktop opens only web addresses, so the page is the
/// https form of the store's details link, keyed by the same application identifier.
/// </summary>
public static class StorePage
{
    public const string DetailsBase = "https://play.google.com/store/apps/details?id=";

    public static string Url(string identifier) => DetailsBase + Uri.EscapeDataString(identifier);

    public static void Open() => Application.OpenUrl(Url(Application.Identifier));
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Values that follow the user: written to the settings store and, while a preference view is
/// registered, to the cloud copy too (read back from the cloud copy first). Without a registered
/// view it is a plain pass-through to the settings store.
/// </summary>
public static class CloudPrefs
{
    private static PlayerPrefsManagerView? View => PlayerPrefsManagerView.Instance is { IsDestroyed: false } v ? v : null;

    public static void SetString(string key, string value)
    {
        if (View is { } v) v.SetString(key, value);
        else Settings.SetString(key, value);
    }

    public static string? GetString(string key, string? defaulValue = null)
    {
        if (View is { } v) return v.GetString(key, defaulValue);
        return StoredString(key, defaulValue);
    }

    // The store answers its default for a key that is absent or holds another type; a private marker
    // tells that apart from a stored text, so the caller's default (null included) comes back unchanged.
    private static readonly string NoText = new('\0', 1);

    /// <summary>The settings store's text under the key, or <paramref name="defaulValue"/> when it holds none.</summary>
    internal static string? StoredString(string key, string? defaulValue)
    {
        var stored = Settings.GetString(key, NoText);
        return ReferenceEquals(stored, NoText) ? defaulValue : stored;
    }

    public static void SetInt(string key, int value)
    {
        if (View is { } v) v.SetInt(key, value);
        else Settings.SetInt(key, value);
    }

    public static int GetInt(string key, int defaulValue = 0) => View is { } v ? v.GetInt(key, defaulValue) : Settings.GetInt(key, defaulValue);

    public static bool HasKey(string key) => View is { } v ? v.HasKey(key) : Settings.HasKey(key);

    public static void DeleteKey(string key)
    {
        View?.DeleteKey(key);
        Settings.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        View?.DeleteAll();
        Settings.DeleteAll();
    }

    public static void Save() => Settings.Save();
}

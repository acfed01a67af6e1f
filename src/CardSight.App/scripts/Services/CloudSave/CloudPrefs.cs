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
        return Settings.HasKey(key) ? Settings.GetString(key, string.Empty) : defaulValue;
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

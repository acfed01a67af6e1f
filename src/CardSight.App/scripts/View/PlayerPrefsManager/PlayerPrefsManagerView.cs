/*
 * Writes each string or integer to the local settings and to the cloud save, and reads the cloud
 * copy first, falling back to the local one when the cloud lacks the key. LoadView keeps the
 * object across scene changes and publishes it through Instance, which RemoveView withdraws.
 */
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>While registered, connects <see cref="CloudPrefs"/> to the cloud-save service.</summary>
public sealed class PlayerPrefsManagerView : BaseView
{
    [Inject]
    public ICloudSave CloudSave { get; set; } = null!;

    public static PlayerPrefsManagerView? Instance { get; internal set; }

    public void LoadView()
    {
        DontDestroyOnLoad(SceneObject);
        Instance = this;
    }

    public void RemoveView()
    {
        // Only the view that is still published clears the field, so a late removal can't unset a
        // newer one.
        if (Instance == this) Instance = null;
    }

    public void SetString(string key, string value)
    {
        Settings.SetString(key, value);
        // Saved locally before the cloud call, so the value is already stored here if that call
        // fails.
        Settings.Save();
        CloudSave.SetStringValue(key, value);
    }

    public string? GetString(string key, string? defaulValue)
    {
        if (CloudSave.HasKey(key)) return CloudSave.GetStringValue(key, defaulValue);
        return CloudPrefs.StoredString(key, defaulValue);
    }

    public void SetInt(string key, int value)
    {
        Settings.SetInt(key, value);
        Settings.Save();
        CloudSave.SetIntValue(key, value);
    }

    public int GetInt(string key, int defaulValue)
    {
        if (CloudSave.HasKey(key)) return CloudSave.GetIntValue(key, defaulValue);
        return Settings.GetInt(key, defaulValue);
    }

    public bool HasKey(string key) => CloudSave.HasKey(key);

    public void DeleteKey(string key) => CloudSave.DeleteKey(key);

    public void DeleteAll() => CloudSave.DeleteAll();

}

namespace CardSight.App;

/// <summary>
/// The cloud-save service of a platform without a cloud store: it keeps the in-memory copy that
/// <see cref="CloudPrefs"/> reads first, and has nowhere to upload it.
/// </summary>
public class NullableCloudSave : ICloudSave
{
    private readonly Dictionary<string, int> _savedIntValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _savedStringValues = new(StringComparer.Ordinal);

    public void SetIntValue(string key, int value)
    {
        _savedStringValues.Remove(key);
        _savedIntValues[key] = value;
    }

    public void SetStringValue(string key, string value)
    {
        _savedIntValues.Remove(key);
        _savedStringValues[key] = value;
    }

    public int GetIntValue(string key, int defaulValue = 0) => _savedIntValues.TryGetValue(key, out var v) ? v : defaulValue;

    public string GetStringValue(string key, string defaultValue = "") => _savedStringValues.TryGetValue(key, out var v) ? v : defaultValue;

    public void DeleteKey(string key)
    {
        _savedIntValues.Remove(key);
        _savedStringValues.Remove(key);
    }

    public void DeleteAll()
    {
        _savedIntValues.Clear();
        _savedStringValues.Clear();
    }

    public bool HasKey(string key) => _savedIntValues.ContainsKey(key) || _savedStringValues.ContainsKey(key);
}

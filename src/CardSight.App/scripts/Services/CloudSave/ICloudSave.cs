namespace CardSight.App;

/// <summary>The cloud copy of the values written through <see cref="CloudPrefs"/>.</summary>
public interface ICloudSave
{
    void SetIntValue(string key, int value);

    void SetStringValue(string key, string value);

    int GetIntValue(string key, int defaulValue = 0);

    /// <summary>The stored text, or <paramref name="defaultValue"/> (null included) when the key holds no text.</summary>
    string? GetStringValue(string key, string? defaultValue = "");

    void DeleteKey(string key);

    void DeleteAll();

    bool HasKey(string key);
}

namespace CardSight.App;

/// <summary>The cloud copy of the values written through <see cref="CloudPrefs"/>.</summary>
public interface ICloudSave
{
    void SetIntValue(string key, int value);

    void SetStringValue(string key, string value);

    int GetIntValue(string key, int defaulValue = 0);

    string GetStringValue(string key, string defaultValue = "");

    void DeleteKey(string key);

    void DeleteAll();

    bool HasKey(string key);
}

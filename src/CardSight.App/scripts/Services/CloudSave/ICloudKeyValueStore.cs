namespace CardSight.App;

/// <summary>The cloud key-value store of the key-value cloud-save variant: text under a key.</summary>
public interface ICloudKeyValueStore
{
    /// <summary>The text stored under the key, or null when there is none or it cannot be read.</summary>
    string? GetString(string key);

    /// <summary>Stores the text under the key; true once it is durably stored.</summary>
    bool SetString(string key, string value);
}

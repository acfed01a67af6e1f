namespace CardSight.Localization;

/// <summary>Where the package keeps the language in use between runs (the settings store).</summary>
public interface ILanguageStore
{
    /// <summary>The stored string, or null when the key is absent.</summary>
    string? GetString(string key);

    void SetString(string key, string value);
}

using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>The language in use kept in the engine's settings store; saved with the store's next save.</summary>
public sealed class SettingsLanguageStore(SettingsStore store) : ILanguageStore
{
    private readonly SettingsStore store = store ?? throw new ArgumentNullException(nameof(store));

    public string? GetString(string key) => store.HasKey(key) ? store.GetString(key) : null;

    public void SetString(string key, string value) => store.SetString(key, value);
}

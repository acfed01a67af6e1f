/*
 * Keeps strings in memory for the localizer tests; only SetString counts as a write, so seeding
 * Values directly leaves Writes at 0.
 */
namespace CardSight.Localization.Tests;

public sealed class MemoryStore : ILanguageStore
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public int Writes { get; private set; }

    public string? GetString(string key) => Values.GetValueOrDefault(key);

    public void SetString(string key, string value)
    {
        Values[key] = value;
        Writes++;
    }
}

using System.Text.Json;
using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>
/// The package's settings: the sheet titles (the first is the default sheet, whose table makes a language
/// available) and the language codes it looks for, in the order they are offered. They are data, kept in
/// the resource "Languages/LanguageSettings" as {"sheets": ["Texts"], "languages": ["UK", "RU"]}.
/// </summary>
public sealed class LocalizationSettings
{
    public const string ResourcePath = "Languages/LanguageSettings";

    public LocalizationSettings(IReadOnlyList<string> sheetTitles, IReadOnlyList<string> languageCodes)
    {
        ArgumentNullException.ThrowIfNull(sheetTitles);
        ArgumentNullException.ThrowIfNull(languageCodes);
        SheetTitles = [.. sheetTitles];
        LanguageCodes = [.. languageCodes];
    }

    public IReadOnlyList<string> SheetTitles { get; }

    public IReadOnlyList<string> LanguageCodes { get; }

    /// <summary>The first sheet title, or null when there is none (then no language is available).</summary>
    public string? DefaultSheet => SheetTitles.Count > 0 ? SheetTitles[0] : null;

    /// <summary>
    /// Reads the settings resource. A missing or unreadable resource logs an error naming it and gives
    /// settings with no sheet, so that no language counts as available and the caller's fallback applies.
    /// </summary>
    public static LocalizationSettings Load(ITextResourceSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var text = source.LoadText(ResourcePath);
        if (text == null)
        {
            Log.Error($"Localization settings {ResourcePath} not found; no language is available");
            return new LocalizationSettings([], []);
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            return new LocalizationSettings(
                ReadList(document.RootElement, "sheets"),
                ReadList(document.RootElement, "languages"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"Localization settings {ResourcePath} cannot be read ({e.Message}); no language is available");
            return new LocalizationSettings([], []);
        }
    }

    private static string[] ReadList(JsonElement root, string property)
    {
        var list = root.GetProperty(property);
        var result = new string[list.GetArrayLength()];
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var value = item.GetString();
            if (string.IsNullOrWhiteSpace(value))
                throw new InvalidOperationException($"\"{property}\" holds an empty name");
            result[i++] = value.Trim();
        }
        return result;
    }
}

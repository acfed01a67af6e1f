/*
 * Checks the language tables in the repository's assets for completeness. UK, which must come
 * first in the settings, is the reference: it must hold the ScreenKeys, and each listed language
 * must have exactly its keys, with a text for each that the app font can draw.
 */
using CardSight.Engine;

namespace CardSight.Localization.Tests;

public sealed class ShippedTablesTests
{
    /// <summary>
    /// A minimum, not the full list: the reference table may hold further keys.
    /// </summary>
    private static readonly string[] ScreenKeys =
    [
        "UIPermission_Camera_Header", "UIPermission_Camera_Text", "UIPermission_Camera_Deny",
        "UIPermission_Microphone_Header", "UIPermission_Microphone_Text", "UIPermission_Microphone_Deny",
        "UIIntro_Title", "UIARHUD_Hint", "UICollection_Title", "UISettings_Title", "UIEmail_Title",
    ];

    [Fact]
    public void Every_shipped_language_loads_cleanly_and_has_every_key_of_the_default_language()
    {
        using var log = new LogCapture();
        var source = new FolderSource(FolderSource.RepositoryResources());
        var settings = LocalizationSettings.Load(source);
        var store = new MemoryStore();
        var localizer = new Localizer(source, store, settings);

        // A language listed in the settings without a default sheet table would be missing from
        // the right-hand side.
        Assert.Equal(settings.LanguageCodes, localizer.AvailableLanguages);
        Assert.Equal("UK", settings.LanguageCodes[0]);
        Assert.True(settings.LanguageCodes.Count >= 2);

        var reference = LanguageTable.Parse(source.LoadText(Localizer.TablePath("UK", settings.DefaultSheet!))!, "UK").Keys.Order().ToArray();
        Assert.Superset(ScreenKeys.ToHashSet(), reference.ToHashSet());
        foreach (var code in settings.LanguageCodes)
        {
            var table = LanguageTable.Parse(source.LoadText(Localizer.TablePath(code, settings.DefaultSheet!))!, code);
            Assert.Equal(reference, table.Keys.Order().ToArray());
            Assert.True(localizer.SwitchLanguage(code));
            foreach (var key in reference)
            {
                var text = localizer.GetText(key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: {key} is empty");
                // The app font draws Latin and Cyrillic only; anything else would show as "?".
                var foreign = text.Where(c => c > '\u00ff' && c is < '\u0400' or > '\u04ff').ToArray();
                // For example, "é" (U+00E9) passes, while a long dash (U+2014) lies above U+04FF
                // and fails.
                Assert.True(foreign.Length == 0, $"{code}: {key} holds characters the font lacks: {new string(foreign)}");
            }
        }
        // The capture was opened before the settings were loaded, so a warning about a repeated
        // key or a skipped entry fails the test too.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}

/*
 * Tests how LanguageSetCommand picks a language from the stored choice, the system language seen
 * last time and the one reported now. Each test writes the language tables and any stored settings
 * first, because the command reads them as it runs. Afterwards the test checks the language in
 * use, the error log and the settings on disk.
 */
using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App.Tests;

public sealed class LanguageSetTests : IDisposable
{
    private const string NoRequired = "There is no required language in the TABLE";

    private readonly AppHarness app = new(debug: true);

    public void Dispose() => app.Dispose();

    private void WriteUkAndRu() => app.WriteLanguages(["UK", "RU"], ("UK", [("Hello", "Hello")]), ("RU", [("Hello", "Привет")]));

    /// <summary>
    /// A new store reads the data folder again, so it shows what was really saved and not what
    /// Settings holds in memory.
    /// </summary>
    private static SettingsStore Saved(AppHarness app) => new(app.DataDir);

    /// <summary>
    /// Null means that the key is not stored. In the third row the system went from English to
    /// Russian, so the stored RU is given up and UK is chosen; in the fourth there is no earlier
    /// system language to compare with, so RU stays.
    /// </summary>
    public static TheoryData<string?, string?, string, string> Starts => new()
    {
        // stored choice, system language seen last time, system language now, language chosen
        { null, null, "English", "UK" },
        { "RU", "English", "English", "RU" },
        { "RU", "English", "Russian", "UK" },
        { "RU", null, "Russian", "RU" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_stored_choice_holds_until_the_system_language_changes_and_is_saved_with_the_switch(string? stored, string? lastSystem, string system, string chosen)
    {
        WriteUkAndRu();
        if (stored != null) Settings.SetString("LXA_LanguageSetCommand", stored);
        if (lastSystem != null) Settings.SetString("LXA_LastSystemLanguage", lastSystem);
        app.Platform.SystemLanguage = system;

        app.Run<LanguageSetCommand>();

        Assert.Equal(chosen, LocalizationRuntime.Current.CurrentLanguage);
        Assert.Empty(app.Errors);
        var saved = Saved(app);
        // The default "absent" matches no language, so a key that was not saved fails the check.
        Assert.Equal(chosen, saved.GetString("LXA_LanguageSetCommand", "absent"));
        Assert.Equal(system, saved.GetString("LXA_LastSystemLanguage", "absent"));
        // The package keeps its own note of the language in use.
        Assert.Equal(chosen, Settings.GetString(Localizer.LastLanguageKey, "absent"));
    }

    [Fact]
    public void A_stored_language_without_a_table_falls_back_to_the_first_available_one_with_an_error()
    {
        // RU is listed first here, so the fallback can be told apart from UK, the choice when
        // nothing is stored.
        app.WriteLanguages(["RU", "UK"], ("UK", [("Hello", "Hello")]), ("RU", [("Hello", "Привет")]));
        Settings.SetString("LXA_LanguageSetCommand", "DE");
        Settings.SetString("LXA_LastSystemLanguage", "English");

        app.Run<LanguageSetCommand>();

        Assert.Equal([NoRequired], app.Errors);
        Assert.Equal("RU", LocalizationRuntime.Current.CurrentLanguage);
        // The fallback is not written back: DE remains the stored choice while RU is in use.
        Assert.Equal("DE", Saved(app).GetString("LXA_LanguageSetCommand", "absent"));
    }

    [Fact]
    public void A_longer_available_code_that_contains_the_choice_counts_as_the_choice()
    {
        // "UKR" contains "UK", the choice made when nothing is stored, and that is enough for the
        // check of available languages to pass.
        app.WriteLanguages(["UKR"], ("UKR", [("Hello", "Привіт")]));

        app.Run<LanguageSetCommand>();

        Assert.DoesNotContain(NoRequired, app.Errors);
        // The choice itself is switched to, not the longer code that matched it.
        Assert.NotEqual("UKR", LocalizationRuntime.Current.CurrentLanguage);
        Assert.Equal("UK", Saved(app).GetString("LXA_LanguageSetCommand", "absent"));
    }

    [Fact]
    public void A_store_that_cannot_be_saved_still_switches_the_language_with_one_error_line()
    {
        WriteUkAndRu();
        // A folder where the settings file should be: every save fails.
        Directory.CreateDirectory(Path.Combine(app.DataDir, SettingsStore.FileName));
        Settings.SetString("LXA_LanguageSetCommand", "RU");
        Settings.SetString("LXA_LastSystemLanguage", "English");
        app.Platform.SystemLanguage = "English";

        app.Run<LanguageSetCommand>();

        Assert.Equal("RU", LocalizationRuntime.Current.CurrentLanguage);
        var error = Assert.Single(app.Errors);
        Assert.Contains(SettingsStore.FileName, error, StringComparison.Ordinal);
        // One line without a break rules out a whole exception dump in the log.
        Assert.DoesNotContain('\n', error);
        // Read from memory, not from disk: the choice still holds for this run although it could
        // not be saved.
        Assert.Equal("RU", Settings.GetString("LXA_LanguageSetCommand"));
    }
}

/*
 * Runs the localizer on the engine's resource loader and settings store instead of in-memory
 * doubles, using the repository's own resources. One test follows a language choice through saving
 * and reloading, the other checks that a missing resource gives a quiet null.
 */
using CardSight.Engine;

namespace CardSight.Localization.Tests;

public sealed class EngineAdaptersTests
{
    [Fact]
    public void The_shipped_tables_load_through_the_resource_loader_and_the_language_survives_a_restart()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var source = new ResourceTextSource(new ResourceLoader(FolderSource.RepositoryResources()));
        var settings = LocalizationSettings.Load(source);
        var store = new SettingsStore(folder);
        var first = new Localizer(source, new SettingsLanguageStore(store), settings);

        Assert.Contains("RU", first.AvailableLanguages);
        Assert.True(first.SwitchLanguage("RU"));
        Assert.Equal("Доступ к камере", first.GetText("UIPermission_Camera_Header"));
        store.Save();

        // A second SettingsStore on the same folder shares no memory with the first, so RU can
        // only come from what Save wrote.
        var restarted = new Localizer(source, new SettingsLanguageStore(new SettingsStore(folder)), settings);

        Assert.Equal("RU", restarted.CurrentLanguage);
        Assert.Equal("Доступ к камере", restarted.GetText("UIPermission_Camera_Header"));
    }

    [Fact]
    public void A_missing_resource_reads_as_no_table_without_a_log_line()
    {
        using var log = new LogCapture();
        var source = new ResourceTextSource(new ResourceLoader(FolderSource.RepositoryResources()));

        Assert.Null(source.LoadText("Languages/XX_Texts"));
        Assert.Empty(log.Entries);
    }
}

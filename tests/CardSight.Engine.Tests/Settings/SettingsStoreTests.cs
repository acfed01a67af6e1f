namespace CardSight.Engine.Tests.Store;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_new_store()
    {
        var s = new SettingsStore(folder);
        s.SetInt("coins_amount", 42);
        s.SetFloat("SFXVolume", 0.1f);
        s.SetString("LXA_lastLanguage", "UK «ру»");
        s.Save();
        var t = new SettingsStore(folder);
        Assert.Equal(42, t.GetInt("coins_amount"));
        Assert.Equal(0.1f, t.GetFloat("SFXVolume"));
        Assert.Equal("UK «ру»", t.GetString("LXA_lastLanguage"));
        Assert.True(t.HasKey("coins_amount"));
    }

    [Fact]
    public void A_value_read_as_another_kind_gives_the_default_and_set_replaces_the_kind()
    {
        var s = new SettingsStore(folder);
        s.SetString("k", "text");
        Assert.Equal(7, s.GetInt("k", 7));
        s.SetInt("k", 3);
        Assert.Equal(3, s.GetInt("k"));
        Assert.Equal("d", s.GetString("k", "d"));
    }

    [Fact]
    public void Unsaved_values_are_lost_without_a_save_and_delete_works_for_one_and_all()
    {
        var s = new SettingsStore(folder);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Save();
        s.SetInt("c", 3);
        Assert.False(new SettingsStore(folder).HasKey("c"));
        s.DeleteKey("a");
        s.Save();
        var t = new SettingsStore(folder);
        Assert.False(t.HasKey("a"));
        Assert.True(t.HasKey("b"));
        t.DeleteAll();
        t.Save();
        Assert.Empty(new SettingsStore(folder).List());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"int\": \"five\"}}")]
    public void A_damaged_file_is_kept_aside_with_an_error_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);
        using var capture = new LogCapture();
        var s = new SettingsStore(folder);
        Assert.Empty(s.List());
        var aside = Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(capture.Of(LogLevel.Error), m => m.Contains("damaged", StringComparison.Ordinal) && m.Contains(aside[0], StringComparison.Ordinal));
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(folder).GetInt("fresh"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crashed_save_does_not_replace_the_saved_file()
    {
        var s = new SettingsStore(folder);
        s.SetInt("kept", 1);
        s.Save();
        // A save killed after writing part of the temporary file leaves it behind, never renamed.
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName + ".tmp"), "{\"kept\": {\"in");
        Assert.Equal(1, new SettingsStore(folder).GetInt("kept"));
    }
}

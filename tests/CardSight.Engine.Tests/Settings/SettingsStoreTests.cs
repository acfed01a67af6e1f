/*
 * Checks that SettingsStore keeps typed values in one file per folder, and that damaged, locked or
 * unwritable files do not cost the user data. Each test case works in its own temporary folder.
 * Setters change only the values in memory, Save writes them, and a new store on the same folder
 * reads the file again, which is how the tests look at what was really saved. LogCapture collects
 * the messages logged while it is open. The last test covers SettingsFolderLock, which keeps a
 * running app and an edit of the same folder apart.
 */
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
        // Characters outside ASCII must come through the file's encoding unchanged.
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
        // The key holds text, so reading it as an int gives the caller's default, 7, and does not
        // throw.
        Assert.Equal(7, s.GetInt("k", 7));
        // A key has one kind at a time: after this the text is gone, and reading it as a string
        // gives "d".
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
        // The key c was set after the save, so it exists only in the memory of s. The next Save
        // writes it along with the removal of a.
        Assert.False(new SettingsStore(folder).HasKey("c"));
        s.DeleteKey("a");
        s.Save();
        var t = new SettingsStore(folder);
        Assert.False(t.HasKey("a"));
        Assert.True(t.HasKey("b"));
        t.DeleteAll();
        // DeleteAll also changes only memory; without this save the file would keep b.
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
        // Written before the store is made, because the constructor is what reads the file.
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);
        using var capture = new LogCapture();
        var s = new SettingsStore(folder);
        Assert.Empty(s.List());
        // The name has a varying end after ".damaged-", so it is searched for by pattern.
        var aside = Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The message has to give the path of the kept copy, so that a user can find it.
        Assert.Contains(capture.Of(LogLevel.Error), m => m.Contains("damaged", StringComparison.Ordinal) && m.Contains(aside[0], StringComparison.Ordinal));
        // After setting the bad file aside the store is fully usable, and its next save makes a
        // new file.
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
        // A store that read the temporary file would meet cut-off JSON and lose the value 1.
        Assert.Equal(1, new SettingsStore(folder).GetInt("kept"));
    }

    /// <summary>
    /// The numbers 1e300 and -1e39 are valid JSON but lie outside the range of a float, about
    /// 3.4e38 either way. An entry must hold exactly one known kind. When a key is repeated the
    /// last one wins, giving "last" for bad and 7 for good. The third column is compared with
    /// GetString("bad"), so an empty one means that no text is kept there.
    /// </summary>
    public static TheoryData<string, string, string> DamagedEntries => new()
    {
        // file content (beside a good "good": 7), the key named in the error, what the store keeps under it
        { """{"bad": {"float": 1e300}, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": {"float": -1e39}, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": {"int": 1e300}, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": {"int": "five"}, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": {"int": 1, "float": 2}, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": {"colour": 1}, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": null, "good": {"int": 7}}""", "bad", "" },
        { """{"bad": {"string": "first"}, "good": {"int": 7}, "bad": {"string": "last"}}""", "bad", "last" },
        { """{"good": {"int": 1}, "good": {"int": 7}}""", "good", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void An_unreadable_or_repeated_entry_is_named_the_rest_loads_and_the_original_is_kept_whole(string content, string key, string kept)
    {
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);
        using var capture = new LogCapture();
        var s = new SettingsStore(folder);
        Assert.Equal(7, s.GetInt("good"));
        Assert.Equal(kept, s.GetString("bad"));
        // Looks through messages of every level, since the check is only that the key is named.
        Assert.Contains(capture.Messages, m => m.Contains($"'{key}'", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The cleaned store saves again; a later start finds nothing to complain about.
        Assert.True(s.Save());
        // Drops the messages of the first load, so that the check below sees only those of the
        // second start.
        capture.Clear();
        Assert.Equal(7, new SettingsStore(folder).GetInt("good"));
        Assert.Empty(capture.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_float_is_refused_with_a_line_naming_the_key_and_saving_goes_on(float value)
    {
        var s = new SettingsStore(folder);
        s.SetFloat("SFXVolume", 0.5f);
        using var capture = new LogCapture();
        // JSON has no way to write infinity or NaN as a number, so the value is refused when it is
        // set; the earlier 0.5 stays and later saves still work.
        s.SetFloat("SFXVolume", value);
        Assert.Equal(0.5f, s.GetFloat("SFXVolume"));
        Assert.Contains(capture.Of(LogLevel.Error), m => m.Contains("'SFXVolume'", StringComparison.Ordinal));
        s.SetInt("after", 1);
        Assert.True(s.Save());
        Assert.Equal(0.5f, new SettingsStore(folder).GetFloat("SFXVolume"));
        Assert.Equal(1, new SettingsStore(folder).GetInt("after"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_turns_saving_off_and_is_never_overwritten()
    {
        var path = Path.Combine(folder, SettingsStore.FileName);
        const string Content = """{"coins_amount": {"int": 900}}""";
        File.WriteAllText(path, Content);
        // Declared outside the using block because the store must outlive the lock.
        SettingsStore s;
        using var capture = new LogCapture();
        // Another process's exclusive lock makes the read fail for root as well as for a user.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            s = new SettingsStore(folder);
        Assert.Single(capture.Of(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal) && m.Contains("not saved", StringComparison.Ordinal));
        Assert.Empty(s.List());
        // Saving now would replace the 900 in the file with this 0, since the store started empty
        // without knowing what the file held.
        s.SetInt("coins_amount", 0);
        // The lock is already released, so the file could be written; the refusal comes from the
        // store remembering that its read failed.
        Assert.False(s.TrySave(out var error));
        Assert.Contains("could not be read", error, StringComparison.Ordinal);
        Assert.False(s.Save());
        Assert.Equal(Content, File.ReadAllText(path));
        // The refusal comes before any writing starts, so there is no temporary file either.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_fails_in_one_line_keeps_its_values_and_leaves_no_temporary_file()
    {
        // A folder where the file should be: the temporary file is written, the rename fails.
        Directory.CreateDirectory(Path.Combine(folder, SettingsStore.FileName));
        var s = new SettingsStore(folder);
        s.SetInt("coins_amount", 3);
        // Opened after the store is made, so the single line counted below comes from Save.
        using var capture = new LogCapture();
        Assert.False(s.Save());
        var line = Assert.Single(capture.Of(LogLevel.Error));
        Assert.Contains(SettingsStore.FileName, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // The changes stay marked as unsaved, so a later save can try again.
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(3, s.GetInt("coins_amount"));
        // Only the blocking folder is left: the temporary file was removed after the failed
        // rename.
        Assert.Equal([Path.Combine(folder, SettingsStore.FileName)], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_keep_names_of_their_own()
    {
        var path = Path.Combine(folder, SettingsStore.FileName);
        var contents = new[] { "{ first", "{ second", "{ third" };
        foreach (var c in contents)
        {
            // The previous store moved its file aside, so this writes a new one. The loop is quick
            // enough that the copies can get the same time.
            File.WriteAllText(path, c);
            _ = new SettingsStore(folder);
        }
        // Both sides are sorted because GetFiles promises no order. If one copy had replaced
        // another, a text would be missing here.
        var kept = Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(contents.Order(StringComparer.Ordinal), kept);
    }

    [Fact]
    public void An_edit_refuses_while_an_app_holds_the_folder_and_queues_behind_another_edit()
    {
        using (var app = SettingsFolderLock.HoldForApp(folder, TimeSpan.Zero, out _))
        {
            Assert.NotNull(app);
            // HoldForApp reports a folder in use by returning null with a reason, while ForEdit
            // throws. The locks work within one process too, which lets a single test play both
            // sides.
            Assert.Null(SettingsFolderLock.HoldForApp(folder, TimeSpan.Zero, out var reason));
            Assert.Contains(folder, reason, StringComparison.Ordinal);
            // The five seconds cannot help, as the app's lock is held for the whole block.
            var e = Assert.Throws<SettingsFolderBusyException>(() => SettingsFolderLock.ForEdit(folder, TimeSpan.FromSeconds(5)));
            Assert.Contains("running", e.Message, StringComparison.Ordinal);
        }
        // Succeeds with no waiting time, which shows that leaving the block above released the
        // app's lock.
        using (SettingsFolderLock.ForEdit(folder, TimeSpan.Zero))
        {
            Assert.Throws<SettingsFolderBusyException>(() => SettingsFolderLock.ForEdit(folder, TimeSpan.FromMilliseconds(50)));
            // An app starting during an edit waits for it; here the edit outlasts the wait.
            Assert.Null(SettingsFolderLock.HoldForApp(folder, TimeSpan.FromMilliseconds(50), out _));
        }
        // The edit's lock is gone as well, so an app can take the folder at once.
        using var later = SettingsFolderLock.HoldForApp(folder, TimeSpan.Zero, out _);
        Assert.NotNull(later);
    }
}

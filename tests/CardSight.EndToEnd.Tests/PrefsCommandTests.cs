/*
 * Exercises the prefs command as separate processes on a temporary data folder, so that values
 * pass from one call to the next only through the stored settings. The tests cover typed values,
 * refused input, parallel writers, a folder held by the running application, and a store that
 * cannot be read or written. Exit codes are part of what is checked: 0 for success, 1 when the key
 * is missing or the store is unavailable, and 2 for a value that does not fit its type. AppHolds
 * tells when a started application has taken the folder.
 */
using System.Diagnostics;
using CardSight.Engine;

namespace CardSight.EndToEnd.Tests;

public sealed class PrefsCommandTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-prefs-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void Values_set_by_kind_are_listed_read_and_deleted()
    {
        Assert.Equal(0, Cli.Run("prefs", "set", "Help_6", "1", "--type", "int", "--data-dir", data).ExitCode);
        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "0.1", "--type", "float", "--data-dir", data).ExitCode);
        // With no --type and nothing stored under the key, the value is kept as a string.
        Assert.Equal(0, Cli.Run("prefs", "set", "LXA_LanguageSetCommand", "UK", "--data-dir", data).ExitCode);
        var list = Cli.Run("prefs", "list", "--data-dir", data);
        // A line is key, type and value separated by tabs, and the lines come sorted by key, not
        // in the order they were set.
        Assert.Equal(["Help_6\tint\t1", "LXA_LanguageSetCommand\tstring\tUK", "SFXMusicVolume\tfloat\t0.1"], list.Lines);
        Assert.Equal("1", Cli.Run("prefs", "get", "Help_6", "--data-dir", data).Out.Trim());
        Assert.Equal(0, Cli.Run("prefs", "delete", "Help_6", "--data-dir", data).ExitCode);
        var missing = Cli.Run("prefs", "get", "Help_6", "--data-dir", data);
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("Help_6", missing.Err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two cases are values that do not parse as their type; in the third the type name
    /// itself is refused, although the value would suit it.
    /// </summary>
    [Theory]
    [InlineData("int", "1.5", "is not an integer")]
    [InlineData("float", "abc", "is not a number")]
    [InlineData("bool", "true", "bool")]
    public void A_value_that_does_not_fit_its_type_is_refused_and_nothing_is_stored(string type, string value, string message)
    {
        var r = Cli.Run("prefs", "set", "k", value, "--type", type, "--data-dir", data);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(message, r.Err + r.Out, StringComparison.Ordinal);
        Assert.Empty(Cli.Run("prefs", "list", "--data-dir", data).Lines);
    }

    [Fact]
    public void A_stored_value_keeps_its_type_unless_a_type_is_given()
    {
        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "0.5", "--type", "float", "--data-dir", data).ExitCode);

        // Without --type the new value is read as the stored type, so 0.8 stays a float.
        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "0.8", "--data-dir", data).ExitCode);
        Assert.Equal(["SFXMusicVolume\tfloat\t0.8"], Cli.Run("prefs", "list", "--data-dir", data).Lines);

        var refused = Cli.Run("prefs", "set", "SFXMusicVolume", "loud", "--data-dir", data);
        // The same rule refuses "loud", and the message has to say that the type came from the
        // store; only an explicit --type string replaces it below.
        Assert.Equal(2, refused.ExitCode);
        Assert.Equal("\"loud\" is not a number (use a dot for decimals); \"float\" is the stored type, --type changes it", refused.Err.Trim());
        Assert.Equal(["SFXMusicVolume\tfloat\t0.8"], Cli.Run("prefs", "list", "--data-dir", data).Lines);

        Assert.Equal(0, Cli.Run("prefs", "set", "SFXMusicVolume", "loud", "--type", "string", "--data-dir", data).ExitCode);
        Assert.Equal(["SFXMusicVolume\tstring\tloud"], Cli.Run("prefs", "list", "--data-dir", data).Lines);
    }

    [Fact]
    public async Task Twenty_parallel_writers_each_keep_their_acknowledged_key()
    {
        // ToArray starts the twenty processes at once; a lazy sequence would start one only after
        // the previous one had been awaited, and nothing would compete.
        var writers = Enumerable.Range(0, 20).Select(i =>
        {
            var p = Process.Start(Cli.StartInfo("prefs", "set", $"key{i}", $"{i}", "--type", "int", "--data-dir", data))!;
            return (Key: $"key{i}", Process: p, Err: p.StandardError.ReadToEndAsync(), Out: p.StandardOutput.ReadToEndAsync());
        }).ToArray();
        foreach (var w in writers)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await w.Process.WaitForExitAsync(timeout.Token);
            // Exit code 0 is the acknowledgement: from here on the key must be in the store, even
            // if another writer saved at the same moment.
            Assert.True(w.Process.ExitCode == 0, $"prefs set {w.Key}: exit {w.Process.ExitCode}: {await w.Err}{await w.Out}");
            w.Process.Dispose();
        }
        var list = Cli.Run("prefs", "list", "--data-dir", data).Lines;
        // Ordinal order puts key10 to key19 between key1 and key2, so the expected lines are
        // sorted the same way as the listing.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"key{i}\tint\t{i}").Order(StringComparer.Ordinal), list);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public async Task Set_and_delete_refuse_in_one_line_while_the_app_runs_on_the_folder()
    {
        Assert.Equal(0, Cli.Run("prefs", "set", "kept", "1", "--type", "int", "--data-dir", data).ExitCode);
        // The frame count is high so that the application outlasts the checks; the finally block
        // kills it.
        using var app = Process.Start(Cli.StartInfo("--headless", "--frames", "100000", "--data-dir", data))!;
        var appOut = app.StandardOutput.ReadToEndAsync();
        var appErr = app.StandardError.ReadToEndAsync();
        try
        {
            var watch = Stopwatch.StartNew();
            // The process needs time to take the folder, and an edit tried earlier could succeed,
            // so the test polls until the lock is seen to be held.
            while (!AppHolds(data))
            {
                if (app.HasExited) Assert.Fail("the app ended before it held the folder: " + await appErr);
                Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1), "the app never held its data folder");
                await Task.Delay(50);
            }
            foreach (var args in new[] { new[] { "set", "SFXVolume", "0.5", "--type", "float" }, ["delete", "kept"] })
            {
                var r = Cli.Run(["prefs", .. args, "--data-dir", data]);
                Assert.Equal(1, r.ExitCode);
                var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("running", line, StringComparison.Ordinal);
            }
            // Reading is harmless while the app runs.
            Assert.Equal("1", Cli.Run("prefs", "get", "kept", "--data-dir", data).Out.Trim());
        }
        finally
        {
            // Ending the process releases the folder, which the delete after this block depends
            // on, and closes the pipes so that the pending reads finish.
            app.Kill(entireProcessTree: true);
            await app.WaitForExitAsync();
            _ = await appOut;
        }
        Assert.Equal(0, Cli.Run("prefs", "delete", "kept", "--data-dir", data).ExitCode);
        Assert.DoesNotContain(Cli.Run("prefs", "list", "--data-dir", data).Lines, l => l.StartsWith("kept", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two are numbers beyond the range of a float (about 3.4e38 either way); the others
    /// parse as floats but are not finite.
    /// </summary>
    [Theory]
    [InlineData("1e40")]
    [InlineData("-1e39")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_float_with_no_finite_value_is_refused_as_bad_input_and_the_store_stays_usable(string value)
    {
        Assert.Equal(0, Cli.Run("prefs", "set", "SFXVolume", "0.5", "--type", "float", "--data-dir", data).ExitCode);
        var r = Cli.Run("prefs", "set", "SFXVolume", value, "--type", "float", "--data-dir", data);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(value, Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The earlier 0.5 must survive the refused write and still be readable.
        Assert.Equal("0.5", Cli.Run("prefs", "get", "SFXVolume", "--data-dir", data).Out.Trim());
    }

    [Fact]
    public void A_store_that_cannot_be_written_gives_one_line_and_exit_1()
    {
        // A directory under the settings file's name makes the write fail whatever the user's
        // rights, and the temporary file must not be left behind.
        Directory.CreateDirectory(Path.Combine(data, SettingsStore.FileName));
        var r = Cli.Run("prefs", "set", "k", "v", "--data-dir", data);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(SettingsStore.FileName, Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_reported_and_never_overwritten()
    {
        var path = Path.Combine(data, SettingsStore.FileName);
        const string Content = """{"coins_amount": {"int": 900}}""";
        File.WriteAllText(path, Content);
        // Another process's exclusive lock makes the read fail for root as well as for a user.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The writing commands are included because taking an unreadable file for an empty one
            // would replace the stored coins.
            foreach (var args in new[] { new[] { "list" }, ["get", "coins_amount"], ["set", "coins_amount", "0", "--type", "int"], ["delete", "coins_amount"] })
            {
                var r = Cli.Run(["prefs", .. args, "--data-dir", data]);
                Assert.Equal(1, r.ExitCode);
                Assert.Contains("could not be read", Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            }
        }
        // Checked after the lock is released: the text is unchanged, and the same file can be read
        // again.
        Assert.Equal(Content, File.ReadAllText(path));
        Assert.Equal("900", Cli.Run("prefs", "get", "coins_amount", "--data-dir", data).Out.Trim());
    }

    private static bool AppHolds(string folder)
    {
        try
        {
            // Tries to take the edit lock without waiting and gives it back at once, so the probe
            // does not keep the folder from the application; only the busy exception counts as
            // held.
            SettingsFolderLock.ForEdit(folder, TimeSpan.Zero).Dispose();
            return false;
        }
        catch (SettingsFolderBusyException)
        {
            return true;
        }
    }
}

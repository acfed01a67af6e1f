/*
 * Exercises cloud saving end to end, with a plain folder standing for the cloud and a CloudRig for
 * each installation. A changed value goes first to the local copy in the settings on the next
 * frame, and from there to the shared document within ten seconds; at start the shared document is
 * merged into the local copy. The tests place documents in either spot beforehand, step simulated
 * seconds, and read back the settings, the cloud service and the file. Rigs must not overlap,
 * because the application's statics belong to the whole process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and deleted after it, so documents never pass from one case to
    /// another. Rigs are disposed inside the test, before the folder goes.
    /// </summary>
    private readonly string cloudFolder = Directory.CreateTempSubdirectory("cardsight-cloud-").FullName;

    public void Dispose() => Directory.Delete(cloudFolder, true);

    /// <summary>
    /// Three save times in rising order, T1 before T2 before T3, used to place the local copy, the
    /// recorded upload and the cloud document relative to each other.
    /// </summary>
    private static readonly long T1 = CloudRig.Ticks(2024, 1, 1);
    private static readonly long T2 = CloudRig.Ticks(2024, 6, 1);
    private static readonly long T3 = CloudRig.Ticks(2025, 1, 1);

    [Fact]
    public void Without_a_cloud_folder_cloud_backed_mode_is_never_entered()
    {
        using var app = new AppHarness(debug: true);
        // 450 frames are 15 seconds at 30 frames per second, longer than the ten seconds in which
        // an upload would have come.
        app.Step(15 * 30);
        Assert.Null(PlayerPrefsManagerView.Instance);
        Assert.False(app.Context.IsCloudBacked);
        Assert.DoesNotContain(app.Capture.Lines, l => l.Contains("Cloud save", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_installation_writes_its_local_copy_the_next_frame_and_uploads_within_ten_seconds()
    {
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        Assert.NotNull(PlayerPrefsManagerView.Instance);
        // Starting up alone writes no local copy; the first changed value does.
        Assert.False(Settings.HasKey(BaseCloudSave.LocalDataPrefsKey));

        CloudPrefs.SetInt("robot_open", 1);
        CloudPrefs.Save();
        rig.App.Step();
        var local = Settings.GetString(BaseCloudSave.LocalDataPrefsKey, "");
        Assert.Contains("\"key\":\"robot_open\",\"value\":1", local, StringComparison.Ordinal);

        // The upload runs on a timer of its own, so the document is looked for only after ten more
        // seconds. The recorded upload time appears along with it.
        rig.Seconds(10);
        Assert.NotNull(rig.CloudText);
        Assert.Contains("robot_open", rig.CloudText!, StringComparison.Ordinal);
        Assert.True(Settings.HasKey(BaseCloudSave.SendedToCloudTimePrefsKey));
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void The_document_has_its_members_in_order_and_no_spaces()
    {
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        var save = (BaseCloudSave)rig.Cloud;
        var at = new DateTime(2024, 4, 3, 9, 5, 7);
        // A fixed clock makes save_time predictable, so the end of the document can be compared
        // exactly.
        save.Now = () => at;
        save.SetIntValue("a b", 1);
        save.SetStringValue("name", "Ann \"A\"");
        var json = save.SaveLocal();
        // The key with a space and the name with quotes show that text is kept and quotes are
        // written as escapes. This also lets the later check for a space before a quote look at
        // the layout alone, as no value contains that pair.
        Assert.StartsWith("""{"int_data":[{"key":"a b","value":1}],"string_data":[{"key":"name","value":"Ann \u0022A\u0022"}],"save_time":""" , json, StringComparison.Ordinal);
        Assert.EndsWith("\"save_time\":\"" + at.Ticks.ToString(CultureInfo.InvariantCulture) + "\",\"played_time\":" + PlayedTime(save).ToString(CultureInfo.InvariantCulture) + "}", json, StringComparison.Ordinal);
        Assert.DoesNotContain(" \"", json, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', json);
    }

    /// <summary>
    /// Saves once more to learn the played time. This equals the value in the earlier text because
    /// no frame is stepped between the two saves.
    /// </summary>
    private static int PlayedTime(BaseCloudSave save) => JsonDocument.Parse(save.SaveLocal()).RootElement.GetProperty("played_time").GetInt32();

    [Fact]
    public void Setting_a_key_to_the_value_it_holds_writes_nothing()
    {
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        CloudPrefs.SetInt("x", 4);
        rig.App.Step(2);
        // The copy is noted before the clock is moved to 2030. If setting the same value caused a
        // write, the new save_time would make the texts differ.
        var written = Settings.GetString(BaseCloudSave.LocalDataPrefsKey, "");
        ((BaseCloudSave)rig.Cloud).Now = () => new DateTime(2030, 1, 1);
        CloudPrefs.SetInt("x", 4);
        rig.App.Step(2);
        Assert.Equal(written, Settings.GetString(BaseCloudSave.LocalDataPrefsKey, ""));
    }

    /// <summary>
    /// The cloud document is saved one tick before T3. Against a recorded T2 it is newer and its X
    /// of 2 replaces the local 1; against T3 it is older, so X stays 1 and only the missing Z is
    /// added. With no recorded time it counts as newer.
    /// </summary>
    public static TheoryData<string, long?, int, int, int?, bool> Merges => new()
    {
        // case, recorded time, cloud X, expected X, expected Z, cloud counts as newer
        { "newer cloud overwrites", T2, 2, 2, 7, true },
        { "older cloud only adds", T3, 2, 1, 7, false },
        { "no recorded time: any cloud is newer", null, 2, 2, 7, true },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void A_merge_follows_the_save_times_and_never_deletes_a_key(string name, long? recorded, int cloudX, int expectedX, int? expectedZ, bool newer)
    {
        _ = name;
        // Both sides are set up before the application starts: the cloud holds X and Z, the local
        // copy X and Y, so each merge has a shared key and one key known to each side only.
        File.WriteAllText(Path.Combine(cloudFolder, "json"), CloudRig.Document(T3 - 1, 600, [("X", cloudX), ("Z", 7)]));
        using var rig = new CloudRig(cloudFolder, () =>
        {
            Settings.SetString(BaseCloudSave.LocalDataPrefsKey, CloudRig.Document(T1, 30, [("X", 1), ("Y", 5)]));
            if (recorded is { } r) Settings.SetString(BaseCloudSave.SendedToCloudTimePrefsKey, r.ToString(CultureInfo.InvariantCulture));
            Settings.SetInt(BaseCloudSave.TimerPrefsKey, 30);
        });
        rig.Seconds(1);

        var cloud = rig.Cloud;
        Assert.Equal(expectedX, cloud.GetIntValue("X"));
        Assert.Equal(5, cloud.GetIntValue("Y"));
        // A missing Z is turned into null, so that it can't be mistaken for a default number.
        Assert.Equal(expectedZ, cloud.HasKey("Z") ? cloud.GetIntValue("Z") : null);
        // Every value of a changed copy reaches the settings store under its own key.
        Assert.Equal(expectedX, Settings.GetInt("X"));
        Assert.Equal(5, Settings.GetInt("Y"));
        // A newer cloud document also carries its played time over: the timer follows its 600 and
        // not the local 30. An older one leaves the timer at 30.
        Assert.Equal(newer ? 605 : 30, Settings.GetInt(BaseCloudSave.TimerPrefsKey));
        // The recorded time becomes that of the cloud document in each case, even where a later
        // time, T3, was recorded before.
        Assert.Equal((T3 - 1).ToString(CultureInfo.InvariantCulture), Settings.GetString(BaseCloudSave.SendedToCloudTimePrefsKey, ""));

        rig.Seconds(10);
        var uploaded = JsonDocument.Parse(rig.CloudText!).RootElement.GetProperty("int_data").EnumerateArray()
            .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetInt32());
        // The merged result is uploaded in turn, so the shared document ends with Y from this
        // installation as well as Z. Comparing whole dictionaries also catches extra keys.
        Assert.Equal(new Dictionary<string, int> { ["X"] = expectedX, ["Y"] = 5, ["Z"] = 7 }, uploaded);
    }

    [Fact]
    public void Delete_all_on_an_empty_copy_writes_and_uploads_nothing()
    {
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        // Nothing was set before, so there is no change to save: neither a local copy nor a cloud
        // file may appear.
        CloudPrefs.DeleteAll();
        rig.App.Step(2);
        Assert.False(Settings.HasKey(BaseCloudSave.LocalDataPrefsKey));
        Assert.Null(rig.CloudText);
    }

    [Fact]
    public void Delete_all_of_values_writes_the_emptied_copy_and_uploads_it_at_once()
    {
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        CloudPrefs.SetInt("a", 1);
        // Eleven seconds cover the ten-second upload, so the value is known to be in the cloud
        // before it is deleted.
        rig.Seconds(11);
        Assert.Contains("\"a\"", rig.CloudText!, StringComparison.Ordinal);
        CloudPrefs.DeleteAll();
        // No frame is stepped after the delete, so the upload must have happened inside the call
        // itself.
        Assert.Contains("\"int_data\":[]", rig.CloudText!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_confirmation_of_a_document_that_is_no_longer_the_last_records_the_time_but_uploads_again()
    {
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        var save = (BaseCloudSave)rig.Cloud;
        CloudPrefs.SetInt("a", 1);
        rig.App.Step(2);
        var stale = new DateTime(2001, 1, 1);
        // Confirms a time that does not match the save made just before. The time is recorded as
        // given, but the newer save still counts as not uploaded, and the document appears within
        // the next ten seconds.
        save.OnCloudDataSended(stale);
        Assert.Equal(stale.Ticks.ToString(CultureInfo.InvariantCulture), Settings.GetString(BaseCloudSave.SendedToCloudTimePrefsKey, ""));
        rig.Seconds(10);
        Assert.NotNull(rig.CloudText);
    }

    /// <summary>
    /// Covers text that does not parse, and text that parses but has a save_time that is absent,
    /// not a number or too large for a long. The second row holds a readable X, which must still
    /// not be taken over.
    /// </summary>
    public static TheoryData<string, string> DamagedLocal => new()
    {
        { "not JSON", "{\"int_data\":[" },
        { "no save time", """{"int_data":[{"key":"X","value":1}],"string_data":[]}""" },
        { "save time not a number", """{"int_data":[],"string_data":[],"save_time":"soon","played_time":0}""" },
        { "save time out of range", """{"int_data":[],"string_data":[],"save_time":"99999999999999999999","played_time":0}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedLocal))]
    public void A_damaged_local_copy_is_set_aside_under_a_name_of_its_own_and_never_merged(string name, string text)
    {
        _ = name;
        using var rig = new CloudRig(cloudFolder, () =>
        {
            Settings.SetString(BaseCloudSave.LocalDataPrefsKey, text);
            // Occupies a name that an earlier damaged copy might have taken. The new one must go
            // under a different name, which is why two entries are expected below.
            Settings.SetString(BaseCloudSave.LocalDataPrefsKey + ".damaged-1", "an earlier one");
        });
        rig.Seconds(1);
        Assert.False(rig.Cloud.HasKey("X"));
        // Read through a new store on the data folder, so the damaged text is known to be on disk
        // and not only in memory.
        var aside = new SettingsStore(rig.App.DataDir).List().Where(e => e.Key.StartsWith(BaseCloudSave.LocalDataPrefsKey + ".damaged-", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, aside.Count);
        Assert.Contains(aside, e => e.Value == text);
        var error = Assert.Single(rig.App.Errors);
        Assert.Contains("\"last_cloud_local\" cannot be read", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_document_in_the_shared_folder_is_skipped_and_left_in_place()
    {
        const string garbage = "{\"int_data\":[{\"key\":\"X\",";
        File.WriteAllText(Path.Combine(cloudFolder, "json"), garbage);
        using var rig = new CloudRig(cloudFolder);
        rig.Seconds(1);
        CloudPrefs.SetInt("mine", 3);
        rig.Seconds(12);
        // Twelve seconds are enough for an upload, yet the file is unchanged: a document that
        // can't be read is not overwritten. The installation goes on with its own values, and the
        // error is logged once, not at each attempt.
        Assert.Equal(garbage, rig.CloudText);
        Assert.Equal(3, CloudPrefs.GetInt("mine"));
        var error = Assert.Single(rig.App.Errors);
        Assert.Contains("cloud store cannot be read (it is not JSON)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_installations_sharing_the_folder_converge_when_either_restarts()
    {
        // Each rig has a new data folder, so values can pass between installations only through
        // the cloud folder. The block ends before the next rig starts, and the eleven seconds let
        // the upload finish first.
        using (var a = new CloudRig(cloudFolder))
        {
            a.Seconds(1);
            CloudPrefs.SetInt("robot_open", 1);
            a.Seconds(11);
        }
        using (var b = new CloudRig(cloudFolder))
        {
            b.Seconds(1);
            Assert.Equal(1, CloudPrefs.GetInt("robot_open"));
            CloudPrefs.SetInt("lotus_open", 1);
            b.Seconds(11);
        }
        // A third, empty installation must find both keys, which shows that the second one added
        // to the shared document instead of replacing it.
        using var again = new CloudRig(cloudFolder);
        again.Seconds(1);
        Assert.Equal(1, CloudPrefs.GetInt("robot_open"));
        Assert.Equal(1, CloudPrefs.GetInt("lotus_open"));
    }

    [Fact]
    public void A_cloud_write_killed_midway_leaves_the_old_document_or_the_new_one()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "CardSight.App.Probe.dll");
        // The seed makes the counts and delays the same in each test run, although where exactly
        // the kill lands still varies.
        var random = new Random(7);
        for (var run = 0; run < 8; run++)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(probe);
            start.ArgumentList.Add(cloudFolder);
            start.ArgumentList.Add("2000000");
            var acknowledged = 0;
            using (var process = Process.Start(start)!)
            {
                try
                {
                    // Between 2 and 5 acknowledged writes are awaited, so the kill falls on a
                    // probe that is replacing an existing document.
                    var wanted = 2 + random.Next(4);
                    // The count is tested before reading, so the loop does not wait for a line it
                    // no longer needs. It also ends when the output closes, which the assertion
                    // below reports as an early stop.
                    while (acknowledged < wanted && process.StandardOutput.ReadLine() is { } line)
                        acknowledged = int.Parse(line["wrote ".Length..], CultureInfo.InvariantCulture);
                    Assert.True(acknowledged == wanted, $"probe stopped early: {(process.HasExited ? process.StandardError.ReadToEnd() : "")}");
                    // Waits 0 to 14 milliseconds so that the kill lands at different points of a
                    // write.
                    Thread.Sleep(random.Next(15));
                }
                finally
                {
                    // In the finally block, so a failed assertion does not leave the probe running
                    // and writing into the folder.
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
                // Acknowledgements printed before the kill may still sit in the pipe.
                while (process.StandardOutput.ReadLine() is { } line)
                    acknowledged = int.Parse(line["wrote ".Length..], CultureInfo.InvariantCulture);
            }
            // A half-written document would fail to parse here, so reading it is itself part of
            // the check.
            var n = JsonDocument.Parse(File.ReadAllText(Path.Combine(cloudFolder, "json"))).RootElement.GetProperty("n").GetInt32();
            // The probe may have replaced the document but been killed before saying so. After 4
            // acknowledged writes the file may hold 4 or 5; a 3 would mean an acknowledged write
            // was lost.
            Assert.InRange(n, acknowledged, acknowledged + 1);
        }
    }
}

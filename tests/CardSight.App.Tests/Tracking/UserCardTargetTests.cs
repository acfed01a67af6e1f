/*
 * Follows cards made by the user from the store on disk to targets of the running tracker. Make
 * writes a card through UserCardStore, and the scene is then expected to gain, rename or drop the
 * matching target without a restart. Target names join the card's number and its content, as in
 * 7001_robot, so the tests can predict them in a fresh data folder. The last test carries the
 * user-cards folder from one scene to another and also changes it behind the running app's back.
 */
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.App.Tests.Tracking;

/// <summary>The user's cards as targets of the running tracker: made, found, kept over a restart, deleted.</summary>
public sealed class UserCardTargetTests
{
    /// <summary>
    /// Adds a card through a store opened on the folder, not through the scene, so the running app
    /// has to learn of it by itself. The seed chooses the simulated picture, and the tests that
    /// make several cards use different seeds to keep the pictures distinct. The picture is
    /// disposed once the store has added the card.
    /// </summary>
    private static UserCard Make(string dataDir, string name, string content, int seed)
    {
        var store = UserCardStore.ForDataFolder(dataDir);
        using var picture = UserCardPicture.FromPicture(SimulatedDesk.DistractorPicture(seed), name);
        return store.Add(name, content, picture);
    }

    [Fact]
    public void A_card_made_while_the_app_runs_is_a_target_at_once_and_is_found_as_its_content()
    {
        using var scene = new ArScene();
        var found = scene.Record(EventGlobal.E_EasyARImageTargetFound);
        var shipped = scene.Targets.Count;

        var card = Make(scene.App.DataDir, "My dragon", "robot", 31);
        var target = scene.Loaded("7001_robot");

        Assert.Equal(shipped + 1, scene.Targets.Count);
        Assert.Equal(TargetDataPathKind.Absolute, target.PathKind);
        Assert.Equal(Path.Combine(scene.App.DataDir, "user-cards", "7001.etd"), target.ResolvedPath);
        Assert.Same(scene.Tracker, target.Tracker);
        // The tracker lists the name only after a further frame, although the target is already
        // attached to it.
        scene.App.Step();
        Assert.Contains("7001_robot", scene.Tracker.KnownTargetNames);

        var analytics = scene.Record(EventGlobal.E_FirebaseLogEvent);
        scene.See(card.TargetName);
        scene.App.Step(3);

        // The road of a shipped robot card: the catalogue's unlock key, analytics name and content count.
        Assert.Same(target, Assert.Single(found));
        Assert.Equal(["robot"], EasyARLoadARContentCommand.UniqueTargets);
        // The key is built from the content, not from the target name, so a user's robot card
        // unlocks the same entry as the shipped one.
        Assert.Equal(1, scene.App.Host.Settings.GetInt("robot_open"));
        Assert.DoesNotContain(scene.App.Host.Settings.List(), e => e.Key.Contains("7001", StringComparison.Ordinal));
        var names = analytics.OfType<LogEventCommand.EventInfo>().Select(e => e.name).ToList();
        Assert.Contains("ScanMarker_robot", names);
        // Neither the card's number nor the name the user typed may reach analytics, and the next
        // check keeps that name out of the log as well.
        Assert.DoesNotContain(names, n => n.Contains("7001", StringComparison.Ordinal) || n.Contains("dragon", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(scene.App.Capture.Messages, m => m.Contains("dragon", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_deleted_card_loses_its_target_and_the_tracker_its_data_and_the_others_stay()
    {
        using var scene = new ArScene();
        Make(scene.App.DataDir, "One", "robot", 41);
        Make(scene.App.DataDir, "Two", "car", 42);
        scene.Loaded("7001_robot");
        scene.Loaded("7002_car");
        // The card is in view when it is deleted, so the deletion also has to report it lost; a
        // card out of view would not test that.
        scene.See("7001_robot");
        var lost = scene.Record(EventGlobal.E_EasyARImageTargetLost);

        // The card was added as "One" and is removed as "one": names match regardless of case.
        UserCardStore.ForDataFolder(scene.App.DataDir).Remove("one");
        scene.App.Step(2);

        Assert.False(scene.Has("7001_robot"));
        Assert.Single(lost);
        Assert.DoesNotContain("7001_robot", scene.Tracker.KnownTargetNames);
        Assert.Contains("7002_car", scene.Tracker.KnownTargetNames);
        Assert.True(scene.Has("robot"), "the shipped robot card stays");
        Assert.False(File.Exists(Path.Combine(scene.App.DataDir, "user-cards", "7001.etd")));
    }

    [Fact]
    public void Another_content_gives_the_card_a_target_of_that_name_in_place_of_the_old()
    {
        using var scene = new ArScene();
        Make(scene.App.DataDir, "Mine", "robot", 51);
        scene.Loaded("7001_robot");

        // The number 7001 stays and only the content part of the name changes, so the old target
        // has to go and a new one take its place. The predicate here accepts any content.
        UserCardStore.ForDataFolder(scene.App.DataDir).SetContent("mine", "car", _ => true);

        scene.Loaded("7001_car");
        Assert.False(scene.Has("7001_robot"));
        scene.App.Step(2);
        Assert.DoesNotContain("7001_robot", scene.Tracker.KnownTargetNames);
    }

    [Fact]
    public void The_cards_come_back_after_a_restart_and_a_change_from_another_process_is_picked_up()
    {
        var kept = Directory.CreateTempSubdirectory("cardsight-kept-").FullName;
        try
        {
            using (var first = new ArScene())
            {
                Make(first.App.DataDir, "Kept", "koi_fish", 61);
                first.Loaded("7001_koi_fish");
                // Copied while the first scene is still open, into a folder that does not belong
                // to it and so outlives it.
                CopyFolder(Path.Combine(first.App.DataDir, "user-cards"), Path.Combine(kept, "user-cards"));
            }

            using var second = new ArScene(prepareData: data => CopyFolder(Path.Combine(kept, "user-cards"), Path.Combine(data, "user-cards")));
            second.Loaded("7001_koi_fish");

            // The command line writes the index from a process of its own: the store here hears nothing.
            var other = Path.Combine(kept, "other");
            // Starting from a copy of the current index makes the store give the next card the
            // number 7002 rather than 7001 again.
            CopyFolder(Path.Combine(second.App.DataDir, "user-cards"), Path.Combine(other, "user-cards"));
            // Drops the listeners registered in this process. Otherwise the Add inside Make could
            // notify the second scene directly, and the test would pass without the change on disk
            // being noticed.
            UserCardStore.ForgetListeners();
            Make(other, "Later", "robot", 62);
            // The target data goes first and the index last, so the index never names a card whose
            // data file is not there yet.
            File.Copy(Path.Combine(other, "user-cards", "7002.etd"), Path.Combine(second.App.DataDir, "user-cards", "7002.etd"));
            File.Copy(Path.Combine(other, "user-cards", "cards.json"), Path.Combine(second.App.DataDir, "user-cards", "cards.json"), overwrite: true);
            second.Loaded("7002_robot");
        }
        finally
        {
            Directory.Delete(kept, true);
        }
    }

    /// <summary>
    /// Copies only the files directly inside the folder, not subfolders, creates the destination
    /// when needed and overwrites files of the same name.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }
}

/*
 * Tests the whole start-up in order: language, permanent templates, intro, music, analytics and
 * the one-time report of unlocked content. Start builds the harness, which runs the first frame
 * before it returns, so whatever that frame should find has to be written in the callback. The SDK
 * answers on its own time, so tests that need the answer call WaitForAnalyticsAnswer and then step
 * a frame that takes it. StartUpProbe notes in a static list what was already done when each
 * template was created.
 */
using CardSight.Analytics;
using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App.Tests;

public sealed class StartUpSequenceTests : IDisposable
{
    /// <summary>
    /// In the order of creation, which the first test compares exactly.
    /// </summary>
    private static readonly string[] Permanent =
        ["AudioListener", "ScreenShotView", "VideoCapture", "UIARHUD", "UIAttentionPopUp", "EasyArTargets", "ARSession", "TapHint"];

    /// <summary>
    /// The listener's path is left out: in the test of missing templates it exists all the same and
    /// logs no error. The order is that of the expected errors.
    /// </summary>
    private static readonly string[] PermanentPaths =
    [
        UIScreenResourcePath.ScreenShotView, UIScreenResourcePath.VideoCapture, UIScreenResourcePath.UIARHUD, UIScreenResourcePath.UIAttentionPopUp,
        UIScreenResourcePath.EasyArTargets, UIScreenResourcePath.ARSession, UIScreenResourcePath.TapHint,
    ];

    private AppHarness? app;

    /// <summary>
    /// The list is static and outlives a test, so entries of an earlier one have to go before the
    /// application starts.
    /// </summary>
    public StartUpSequenceTests() => StartUpProbe.Seen.Clear();

    public void Dispose() => app?.Dispose();

    /// <summary>
    /// Stores the harness for Dispose as well as returning it. The tables are written before the
    /// callback runs, and both come before the start-up reads them.
    /// </summary>
    private AppHarness Start(Action<AppHarness>? before = null) => app = new AppHarness(beforeStart: h =>
    {
        h.WriteLanguages(["UK", "RU"], ("UK", [("Hello", "Hello")]), ("RU", [("Hello", "Привет")]));
        before?.Invoke(h);
    });

    private static void WriteAllTemplates(AppHarness h)
    {
        foreach (var path in PermanentPaths.Append(UIScreenResourcePath.UIIntro))
            h.WriteResource(path + ".json", $$"""{ "name": "{{UIScreenResourcePath.GetFileName(path)}}", "components": [ { "type": "StartUpProbe" } ] }""");
        // Written apart from the others because this template needs a real AudioListener component
        // beside the probe.
        h.WriteResource(UIScreenResourcePath.AudioListener + ".json", """{ "name": "AudioListener", "components": [ { "type": "AudioListener" }, { "type": "StartUpProbe" } ] }""");
    }

    [Fact]
    public void Language_and_templates_come_in_the_first_frame_without_waiting_for_analytics_and_the_report_one_frame_later_once()
    {
        var a = Start(WriteAllTemplates);
        // Added after the first frame has run, which is early enough because the report comes in
        // the second.
        var asked = a.RecordUnlockQueries();
        var askedIn = new List<int>();
        a.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_CheckContentOpened), () => askedIn.Add(Time.FrameCount));

        a.Step(10);

        // Every template of the first frame already saw the chosen language, and none waited for the SDK.
        Assert.Equal([.. Permanent, "UIIntro"], StartUpProbe.Seen.Select(s => s.Object));
        // Frame 1, language UK, ready flag not yet set.
        Assert.All(StartUpProbe.Seen, s => Assert.Equal((1, "UK", false), (s.Frame, s.Language, s.AnalyticsReady)));
        // Ten frames were run, so a report repeated in a later frame would raise the number above
        // 21.
        Assert.Equal(21, asked.Count);
        Assert.All(askedIn, f => Assert.Equal(2, f));
        // The message may come several times, but Distinct and Single require that all of them
        // fall in frame 1.
        Assert.Equal(1, a.Capture.Entries.Where(e => e.Message == "InstantiateResoursePrefabCommand End").Select(e => e.Frame).Distinct().Single());
    }

    [Fact]
    public void The_start_up_frame_sets_30_frames_per_second_a_fixed_step_of_a_thirtieth_and_starts_the_menu_music()
    {
        Start(h =>
        {
            h.WriteResource("sounds.json", """{ "menu_music_loop": "Audio/menu" }""");
            h.WriteClip("Audio/menu", 2f);
        });

        // No frame is stepped here: the values must hold as soon as the harness is built.
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0.033333335f, Time.FixedDeltaTime);
        // The sound manager plays music on a holder object, the first child of the listener.
        var music = SceneObject.Find("AudioListener")!.Transform.GetChild(0).GetComponent<AudioSource>()!;
        Assert.True(music is { IsPlaying: true, Loop: true }, "the music plays in a loop");
        Assert.Equal("menu", music.Clip!.Name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_intro_is_created_only_while_Help_6_is_zero(int help6, bool intro)
    {
        var a = Start(h =>
        {
            // With all templates in place, the empty error list below also shows that a skipped
            // intro is not reported.
            WriteAllTemplates(h);
            Settings.SetInt("Help_6", help6);
        });

        Assert.All(Permanent, name => Assert.NotNull(SceneObject.Find(name)));
        Assert.Equal(intro, SceneObject.Find("UIIntro") != null);
        Assert.Empty(a.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_missing_template_logs_its_error_in_order_and_the_remaining_steps_still_run(int help6)
    {
        var a = Start(_ => Settings.SetInt("Help_6", help6));
        // Waiting first makes sure that the next frame takes the answer and sends the held screen
        // view; without it the outbox check would depend on timing.
        StartUpHelpers.WaitForAnalyticsAnswer();
        a.Step();

        // Seven paths, and the intro as an eighth at the end when Help_6 is 0.
        var missing = help6 == 0 ? PermanentPaths.Append(UIScreenResourcePath.UIIntro).ToArray() : PermanentPaths;
        // Counted first because Zip stops at the shorter list and would let a missing or surplus
        // error pass.
        Assert.Equal(missing.Length, a.Errors.Count);
        Assert.All(missing.Zip(a.Errors), p => Assert.Contains($"\"{p.First}\"", p.Second, StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find("AudioListener"));
        Assert.Equal(0.5f, Settings.GetFloat("SFXMusicVolume", -1f));
        var screen = Assert.Single(StartUpHelpers.Outbox(), e => e.Name == AnalyticsClient.ScreenViewEvent);
        Assert.Equal([new AnalyticsParameter("screen_name", "MainMenu"), new AnalyticsParameter("screen_class", "MainMenu")], screen.Parameters);
    }

    /// <summary>
    /// 0.2 is the boundary and is not below itself, so it becomes 0.5. Null leaves the setting
    /// unwritten.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(null, 0.5f)]
    public void Stored_music_volume_below_0_2_is_left_alone_otherwise_set_to_the_base_volume(float? stored, float after)
    {
        Start(h =>
        {
            if (stored is { } v) Settings.SetFloat("SFXMusicVolume", v);
        });

        Assert.Equal(after, Settings.GetFloat("SFXMusicVolume", -1f));
    }

    [Fact]
    public void The_sdk_answer_is_taken_on_the_main_thread_sets_the_ready_flag_raises_the_init_event_and_releases_held_events()
    {
        var a = Start();
        var raised = new List<(int Frame, bool OnMainThread)>();
        // The listener has to be in place before the step below, in which the event is raised.
        a.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_FirebaseInit), () => raised.Add((Time.FrameCount, a.Host.IsMainThread)));
        Assert.False(MainContextRoot.isFirebaseInit);

        StartUpHelpers.WaitForAnalyticsAnswer();
        a.Step();

        Assert.True(MainContextRoot.isFirebaseInit);
        Assert.False(MainContextRoot.isFirebaseFail);
        // Single also proves that the event was raised just once.
        var (frame, onMain) = Assert.Single(raised);
        Assert.True(onMain);
        // The log line and the event belong to the same frame, the one that took the answer from
        // the queue.
        Assert.Equal(frame, a.Capture.Entries.Single(e => e.Message == InitFirebaseCommand.InitedMessage).Frame);
        // The screen view raised at start waited and went out in the frame of the answer.
        Assert.Contains(AnalyticsClient.ScreenViewEvent, StartUpHelpers.OutboxNames());
    }

    [Fact]
    public void An_outbox_that_cannot_be_opened_is_a_failure_and_every_event_is_dropped()
    {
        // The outbox is pointed at an existing plain file and cannot be opened there, which gives
        // the UnavailableOutbox answer.
        var blocker = Path.GetTempFileName();
        try
        {
            // Configured in the callback because the start-up itself begins the readiness check.
            var a = Start(_ => AnalyticsRuntime.Configure(new AnalyticsOptions(blocker)));
            var raised = 0;
            a.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_FirebaseInit), () => raised++);

            StartUpHelpers.WaitForAnalyticsAnswer();
            a.Step();
            a.Tracking().LogEvent("after failure");
            // 400 frames are over 13 seconds, longer than the ten an event may wait, so a late
            // change of the flags would be seen.
            a.Step(400);

            Assert.True(MainContextRoot.isFirebaseFail);
            Assert.False(MainContextRoot.isFirebaseInit);
            Assert.Equal(0, raised);
            Assert.Contains("Could not resolve all Firebase dependencies: UnavailableOutbox", a.Errors);
            Assert.DoesNotContain(InitFirebaseCommand.InitedMessage, a.Capture.Messages);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void The_first_start_reports_every_unlocked_content_once_and_the_spaced_name_twice()
    {
        var a = Start(_ =>
        {
            Settings.SetInt("robot_open", 1);
            Settings.SetInt("lotus_open", 1);
            Settings.SetInt("underwater_ world_open", 1);
            Settings.SetInt("underwater_world_open", 1);
            // Stored as 0: this content is asked about like the others but must not be reported.
            Settings.SetInt("koi_fish_open", 0);
        });
        var asked = a.RecordUnlockQueries();
        StartUpHelpers.WaitForAnalyticsAnswer();

        a.Step(2);

        Assert.Equal(21, asked.Count);
        // The name with a space and the one without are two separate questions, at positions 17
        // and 18 counted from zero.
        Assert.Equal(["underwater_ world", "underwater_world", "water_gun"], asked[17..20]);
        // The events follow the order of the questions, lotus before robot, not the order of the
        // settings above. The spaced name arrives with a single underscore, so its space is
        // removed before the tracking service could turn it into a second one.
        Assert.Equal(["UnlockContent_lotus", "UnlockContent_robot", "UnlockContent_underwater_world", "UnlockContent_underwater_world"],
            StartUpHelpers.OutboxNames().Where(n => n.StartsWith("UnlockContent_", StringComparison.Ordinal)));
        // Stored on disk at once, not only at quit.
        Assert.Equal(1, new SettingsStore(a.DataDir).GetInt(LogNotTrackedEventsCommand.EventsLoggedPrefsKey, 0));
    }

    [Fact]
    public void A_later_start_of_the_same_installation_asks_and_reports_nothing()
    {
        var a = Start(_ =>
        {
            Settings.SetInt("robot_open", 1);
            // With this flag stored the questions are skipped altogether, even though the robot is
            // unlocked.
            Settings.SetInt(LogNotTrackedEventsCommand.EventsLoggedPrefsKey, 1);
        });
        var asked = a.RecordUnlockQueries();
        StartUpHelpers.WaitForAnalyticsAnswer();

        a.Step(2);

        Assert.Empty(asked);
        Assert.DoesNotContain(StartUpHelpers.OutboxNames(), n => n.StartsWith("UnlockContent_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_start_with_nothing_unlocked_sets_the_flag_and_reports_nothing()
    {
        var a = Start();
        a.RecordUnlockQueries();
        StartUpHelpers.WaitForAnalyticsAnswer();

        a.Step(2);

        // The flag is set although no event was sent, so content unlocked later is not picked up
        // by this report at the next start.
        Assert.Equal(1, Settings.GetInt(LogNotTrackedEventsCommand.EventsLoggedPrefsKey, 0));
        Assert.DoesNotContain(StartUpHelpers.OutboxNames(), n => n.StartsWith("UnlockContent_", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_language_table_both_errors_are_logged_nothing_is_switched_and_the_start_up_goes_on()
    {
        // Start is not used because it would write the tables. Here the settings list two
        // languages and no table exists for either.
        var a = app = new AppHarness(beforeStart: h => h.WriteLanguages(["UK", "RU"]));

        // Only the first two are compared, as the templates missing in this test log their errors
        // after them.
        Assert.Equal(["There is no required language in the TABLE", "Language ERROR!!! TABLE NOT FOUND!!!"], a.Errors.Take(2));
        Assert.Equal(string.Empty, LocalizationRuntime.Current.CurrentLanguage);
        // A switch would have left the package's note of the language, so the missing key shows
        // that none took place.
        Assert.False(Settings.HasKey(Localizer.LastLanguageKey));
        Assert.NotNull(SceneObject.Find("AudioListener"));
    }

    [Fact]
    public void A_screen_record_with_a_plain_string_logs_nothing()
    {
        var a = Start();
        StartUpHelpers.WaitForAnalyticsAnswer();
        a.Step();
        // The outbox already holds the screen view of the start-up, so the number of events is
        // compared and not emptiness.
        var before = StartUpHelpers.Outbox().Count;

        a.Dispatch(EventGlobal.E_FirebaseSetScreen, "MainMenu");

        Assert.Equal(before, StartUpHelpers.Outbox().Count);
    }
}

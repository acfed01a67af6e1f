/*
 * Drives the score and coin features through a running AppHarness: each test dispatches events,
 * then reads the outcome from the settings, from a callback answer or from the events raised in
 * return. The constructor subscribes to four score and coin events before any test body runs and
 * appends what it hears to one list, so tests can assert both payloads and order. xUnit builds a
 * new instance for each case, so the harness and the list start afresh. Tests run on local
 * settings unless they call EnterCloudMode, which some do midway to compare values written before
 * and after the switch.
 */
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App.Tests;

public sealed class ScoreAndCoinTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    /// <summary>
    /// Kept in the order of arrival; tests index into it, so one more subscribed event in the
    /// constructor would shift the positions they check.
    /// </summary>
    private readonly List<(EventGlobal Event, object? Data)> heard = [];

    public ScoreAndCoinTests()
    {
        // Has to exist before EnterCloudMode dispatches its path. The template carries just the
        // one component whose Instance marks cloud mode.
        app.WriteResource("Prefabs/CloudSave.json", """{ "name": "CloudSave", "components": [ { "type": "PlayerPrefsManagerView" } ] }""");
        foreach (var e in new[] { EventGlobal.E_SetLastScore, EventGlobal.E_UpdateSummaryScore, EventGlobal.E_UpdateHightScore, EventGlobal.E_CoinsCountChanged })
            app.Dispatcher.AddListener(EventKey.Boxed(e), (Action<IEvent>)(ev => heard.Add((e, ev.data))));
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Switches the running app to cloud mode by instantiating the template and stepping one frame.
    /// The final check stops a test from passing in local mode by mistake.
    /// </summary>
    private void EnterCloudMode()
    {
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel("Prefabs/CloudSave"));
        app.Step();
        Assert.NotNull(PlayerPrefsManagerView.Instance);
    }

    /// <summary>
    /// Gets the answer through the callback inside the request. No frame is stepped, so the handler
    /// has to call back during Dispatch. The flag tells an answer of null, which means no stored
    /// score, from no answer at all.
    /// </summary>
    private ScoreModel? Ask(EventGlobal e, string gameId = "BaseGame")
    {
        ScoreModel? answer = null;
        var answered = false;
        app.Dispatch(e, new GetScoreModel(m => { answer = m; answered = true; }, gameId));
        Assert.True(answered);
        return answer;
    }

    /// <summary>
    /// Fractions are cut toward zero, not rounded down or to nearest: 7.9 gives 7 and -2.5 gives
    /// -2, where a floor would give -3. The third row passes a boxed int, so both payload types
    /// have to be accepted.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(-2.5f, -2)]
    [InlineData(12, 12)]
    public void The_last_score_keeps_the_whole_part_of_the_payload(object payload, int stored)
    {
        app.Dispatch(EventGlobal.E_SetLastScore, payload);
        // Reads through a second store opened on the same folder, so the value must have left the
        // app's own memory.
        Assert.Equal(stored, new SettingsStore(app.DataDir).GetInt("last_score_amount"));
    }

    [Fact]
    public void The_summary_uses_up_the_last_score_and_the_best_only_grows_from_it()
    {
        // Trace: last is 5, the best becomes 5, and the first summary update adds 5 and sets last
        // to 0. The second update then adds 0, and the second best update compares 0 with 5 and
        // keeps 5.
        app.Dispatch(EventGlobal.E_SetLastScore, 5);
        app.Dispatch(EventGlobal.E_UpdateHightScore);
        app.Dispatch(EventGlobal.E_UpdateSummaryScore);
        app.Dispatch(EventGlobal.E_UpdateSummaryScore);
        app.Dispatch(EventGlobal.E_UpdateHightScore);
        // The id asked for is not used here: the answer for "Other" still carries "BaseGame".
        var score = Ask(EventGlobal.E_GetScore, "Other")!;
        Assert.Equal((0, 5, 5, "BaseGame"), (score.Score, score.HightScore, score.SummaryScore, score.GameId));
        app.Dispatch(EventGlobal.E_SetLastScore, "not a score");
        Assert.Equal(0, Ask(EventGlobal.E_GetScore)!.Score);
    }

    [Fact]
    public void A_mini_game_best_is_absent_until_written_and_then_replaced_as_given()
    {
        Assert.Null(Ask(EventGlobal.E_GetMiniGameHightScore, "darts"));
        app.Dispatch(EventGlobal.E_UpdateMiniGameHightScore, new ScoreModel(0, 40, 0, "darts"));
        // The lower value is deliberate: 12 after 40 must win, so a mini game's best is
        // overwritten and not compared. The answer repeats the best in all three score fields.
        app.Dispatch(EventGlobal.E_UpdateMiniGameHightScore, new ScoreModel(0, 12, 0, "darts"));
        var best = Ask(EventGlobal.E_GetMiniGameHightScore, "darts")!;
        Assert.Equal((12, 12, 12, "darts"), (best.Score, best.HightScore, best.SummaryScore, best.GameId));
    }

    [Fact]
    public void In_cloud_mode_a_best_written_before_the_cloud_copy_reads_as_absent()
    {
        // Written while still in local mode, so 40 never reaches the cloud copy. After the switch
        // the read gives null instead of falling back to the local value; 41, written in cloud
        // mode, is found.
        app.Dispatch(EventGlobal.E_UpdateMiniGameHightScore, new ScoreModel(0, 40, 0, "darts"));
        EnterCloudMode();
        Assert.Null(Ask(EventGlobal.E_GetMiniGameHightScore, "darts"));
        app.Dispatch(EventGlobal.E_UpdateMiniGameHightScore, new ScoreModel(0, 41, 0, "darts"));
        Assert.Equal(41, Ask(EventGlobal.E_GetMiniGameHightScore, "darts")!.HightScore);
    }

    [Fact]
    public void Adding_coins_banks_them_feeds_the_score_and_announces_the_counts()
    {
        app.Dispatch(EventGlobal.E_AddCoins, 10);
        Assert.Equal(10, new SettingsStore(app.DataDir).GetInt("coins_amount"));
        // Each coin is worth three points: 10 coins set a last score of 30, which the summary then
        // takes over. That is why the score events come before the count announcement.
        Assert.Equal(30, Ask(EventGlobal.E_GetScore)!.SummaryScore);
        Assert.Equal([EventGlobal.E_SetLastScore, EventGlobal.E_UpdateSummaryScore, EventGlobal.E_CoinsCountChanged], heard.Select(h => h.Event));
        Assert.Equal(30, heard[0].Data);
        var counts = Assert.IsType<CoinsModel>(heard[2].Data);
        Assert.Equal((10, 0), (counts.CoinsCount, counts.LevelCoins));
    }

    [Fact]
    public void Level_coins_are_banked_at_the_end_of_the_level_without_score_events()
    {
        app.Dispatch(EventGlobal.E_AddCoins, 2);
        // Drops the events of the first two coins, which do raise score events and would break the
        // check below.
        heard.Clear();
        app.Dispatch(EventGlobal.E_CollectCoins, 5);
        app.Dispatch(EventGlobal.E_SaveLevelCoins);
        Assert.DoesNotContain(heard, h => h.Event is EventGlobal.E_SetLastScore or EventGlobal.E_UpdateSummaryScore);
        // Saving moves the level's coins to the bank: 2 + 5 = 7 banked and 0 left in the level.
        // The same pair must come back from a direct request.
        var last = Assert.IsType<CoinsModel>(heard[^1].Data);
        Assert.Equal((7, 0), (last.CoinsCount, last.LevelCoins));
        CoinsModel? answer = null;
        app.Dispatch(EventGlobal.E_GetCoinsCount, new GetCoinsModel(m => answer = m));
        Assert.Equal((7, 0), (answer!.CoinsCount, answer.LevelCoins));
    }

    /// <summary>
    /// The first row is the boundary where the whole balance may be spent. Zero is refused with the
    /// same message as a negative amount.
    /// </summary>
    public static TheoryData<int, int, bool, int, string?> Spends => new()
    {
        // banked, spend, succeeds, banked after, error line
        { 10, 10, true, 0, null },
        { 10, 4, true, 6, null },
        { 3, 4, false, 3, "Not Enof coins" },
        { 3, 0, false, 3, "Try add spend negative coins: 0" },
        { 3, -2, false, 3, "Try add spend negative coins: -2" },
    };

    [Theory]
    [MemberData(nameof(Spends))]
    public void Spending_uses_banked_coins_only_and_stores_nothing_when_refused(int banked, int spend, bool succeeds, int after, string? error)
    {
        // Written straight to the settings, so no coin event adds score before the spend. The 50
        // level coins would cover every row, so the refusal of 4 with 3 banked proves they are not
        // counted.
        Settings.SetInt("coins_amount", banked);
        Settings.SetInt("level_coins_amount", 50);
        // Callbacks append to the text instead of setting it, so running both, or one twice, gives
        // a string that matches neither expected value.
        var outcome = "";
        app.Dispatch(EventGlobal.E_SpendCoins, new SpendCoinsModel(spend, () => outcome += "ok", () => outcome += "fail"));
        Assert.Equal(succeeds ? "ok" : "fail", outcome);
        Assert.Equal(after, Settings.GetInt("coins_amount"));
        Assert.Equal(50, Settings.GetInt("level_coins_amount"));
        Assert.Equal(error == null ? [] : [error], app.Errors);
        // A successful spend also earns three points per coin, so spending 4 gives 12; a refused
        // one leaves the sum at 0.
        Assert.Equal(succeeds ? spend * 3 : 0, Ask(EventGlobal.E_GetScore)!.SummaryScore);
    }

    [Fact]
    public void A_non_positive_amount_is_reported_and_still_applied()
    {
        Settings.SetInt("coins_amount", 5);
        // The amount is logged as an error but not rejected: 5 + (-2) = 3.
        app.Dispatch(EventGlobal.E_AddCoins, -2);
        Assert.Equal(3, Settings.GetInt("coins_amount"));
        Assert.Equal(["Try add coins: -2"], app.Errors);
    }

    [Fact]
    public void The_coin_display_shows_the_count_and_follows_changes_until_destroyed()
    {
        Settings.SetInt("coins_amount", 4);
        var shown = new SceneObject("Coins");
        var text = shown.AddComponent<Text>();
        shown.AddComponent<UITextCoinsBehaviour>();
        // An object without a Text has to be tolerated; the empty error list at the end covers
        // this one too.
        var bare = new SceneObject("NoText");
        bare.AddComponent<UITextCoinsBehaviour>();
        app.Step();
        Assert.Equal("4", text.Value);
        // No step follows: the display changes while the event is dispatched, from 4 to 7.
        app.Dispatch(EventGlobal.E_AddCoins, 3);
        Assert.Equal("7", text.Value);
        EngineObject.Destroy(shown);
        EngineObject.Destroy(bare);
        // Destroy takes effect with the frame, so the step must come before the last coin event.
        // That event must then find no display that fails on its destroyed text.
        app.Step();
        Assert.False(app.Dispatcher.HasListener(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), (Action<IEvent>)(_ => { })));
        app.Dispatch(EventGlobal.E_AddCoins, 1);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_score_display_shows_the_summed_score_once()
    {
        // Stored before the component exists, because the display picks the sum up when it starts.
        Settings.SetInt("summary_score_amount", 21);
        var shown = new SceneObject("Score");
        var text = shown.AddComponent<Text>();
        shown.AddComponent<UITextScoreBehaviour>();
        app.Step();
        Assert.Equal("21", text.Value);
    }

    /// <summary>
    /// Both modes must agree: an absent key gives null when no default is passed, and a key that
    /// holds an int reads as missing text instead of as "3".
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_text_reads_as_the_given_default_null_included(bool cloudMode)
    {
        if (cloudMode) EnterCloudMode();
        CloudPrefs.SetInt("number", 3);
        Assert.Null(CloudPrefs.GetString("absent"));
        Assert.Null(CloudPrefs.GetString("number", null));
        Assert.Equal("d", CloudPrefs.GetString("absent", "d"));
    }

    [Fact]
    public void The_volumes_never_come_from_the_cloud_copy()
    {
        // Three values tell the sources apart: 0.1 is local, 1 is in the cloud copy, and 1 is also
        // the default. Only a local read can give 0.1, and the sound manager has to take the same
        // route.
        EnterCloudMode();
        Settings.SetFloat("SFXVolume", 0.1f);
        PlayerPrefsManagerView.Instance!.CloudSave.SetIntValue("SFXVolume", 1);
        Assert.Equal(0.1f, Settings.GetFloat("SFXVolume", 1f));
        Assert.Equal(0.1f, SFXManager.Instance.GetVolume());
    }
}

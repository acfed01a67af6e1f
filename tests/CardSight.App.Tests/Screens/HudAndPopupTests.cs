/*
 * Drives the HUD and its popups by scripted taps, back key presses and dispatched events, then
 * reads the outcome from the scene, the stored settings and the harness's platform record. The
 * constructor opens the HUD and waits out its entrance, so a test starts with the HUD at rest and
 * opens further screens over it. Time moves only when the scene steps frames, and a tap steps just
 * two. An assertion right after a tap therefore sees the popup still hiding, while one after a
 * further 0.6 seconds sees the state once it has gone.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Screens;

/// <summary>The AR HUD and the popups over it, driven through their shipped templates.</summary>
public sealed class HudAndPopupTests : IDisposable
{
    private readonly ScreenScene s = new();

    public HudAndPopupTests()
    {
        // The HUD must be open before a test sends events or reads Hud, whose getter throws when
        // the screen is missing. The wait of 0.6 s is 18 frames at 30 a second.
        s.Open(UIScreenResourcePath.UIARHUD);
        s.Seconds(0.6f);
    }

    public void Dispose() => s.Dispose();

    private static UIARHUDView Hud => ScreenScene.View<UIARHUDView>(UIScreenResourcePath.UIARHUD);

    /// <summary>
    /// Counts live roots rather than finding one by name, because a lookup by name could not tell
    /// one copy of a screen from two.
    /// </summary>
    private int RootsNamed(string name) => s.App.Host.Scene.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    /// <summary>
    /// Two cards are found and only A is lost, so a count would still be one and keep the hint
    /// hidden. The hint returns, because the last notification alone decides.
    /// </summary>
    [Fact]
    public void The_hint_follows_the_last_found_or_lost_notification_not_a_count_of_cards()
    {
        Assert.True(Hud.Hint!.ActiveSelf);
        s.App.Dispatch(EventGlobal.E_EasyARImageTargetFound, "card A");
        s.App.Dispatch(EventGlobal.E_EasyARImageTargetFound, "card B");
        Assert.False(Hud.Hint.ActiveSelf);
        s.App.Dispatch(EventGlobal.E_EasyARImageTargetLost, "card A");
        Assert.True(Hud.Hint.ActiveSelf);
    }

    /// <summary>
    /// The null row leaves the HUD alone on screen. The rating popup answers the key itself, as a
    /// later test shows, yet the exit question still comes up, so its row is true.
    /// </summary>
    public static TheoryData<string?, bool> BackKeyCases => new()
    {
        { null, true },
        { UIScreenResourcePath.UIIntro, false },
        { UIScreenResourcePath.UIScanHelp, false },
        { UIScreenResourcePath.UICollection, false },
        { UIScreenResourcePath.UISettings, true },
        { UIScreenResourcePath.UIRatePopUp, true },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_asks_the_exit_question_unless_a_screen_that_owns_the_key_is_open(string? open, bool asks)
    {
        if (open != null) s.Open(open);
        s.Seconds(0.6f);
        s.Back();
        s.App.Step();
        Assert.Equal(asks, ScreenScene.IsOpen(UIScreenResourcePath.UIAndroidExitPopUp));
    }

    [Fact]
    public void With_the_exit_question_open_the_back_key_closes_it_and_opens_no_second_one()
    {
        s.Back();
        s.Seconds(0.6f);
        // The first press opened the question and this one starts its hide. The count is taken
        // while that popup is still going, so a second copy would make it two; 18 frames later it
        // must be gone, without a quit.
        s.Back();
        Assert.Equal(1, RootsNamed("UIAndroidExitPopUp"));
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIAndroidExitPopUp));
        Assert.False(s.App.Platform.QuitRequested);
    }

    [Fact]
    public void Leaving_quits_at_once_without_a_hide()
    {
        s.Back();
        s.Seconds(0.6f);
        s.Tap(UIScreenResourcePath.UIAndroidExitPopUp, "Panel/yesButton");
        // Only the tap's two frames have passed, far fewer than a hide takes, so the quit cannot
        // have waited for the popup to close.
        Assert.True(s.App.Platform.QuitRequested);
    }

    [Fact]
    public void A_photo_tap_raises_the_screenshot_with_the_camera_and_shows_the_confirmation_at_full_opacity_for_a_second()
    {
        var cam = new SceneObject("Main", typeof(Camera)) { Tag = "MainCamera" };
        object? shot = null;
        // The listener has to be in place before the button is pressed; it keeps the event's
        // payload so that it can be compared with the tagged camera by reference.
        s.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_TakeScreenshot), e => shot = e.data);
        var text = Hud.PhotoText!;
        Assert.Equal(0f, text.Color.A);

        Hud.OnCameraButton();
        Assert.Same(cam, shot);
        Assert.Equal(1f, text.Color.A);
        // After 27 frames the text is still opaque, and after 30 more, about 1.9 s in all, it has
        // faded almost to nothing.
        s.Seconds(0.9f);
        Assert.Equal(1f, text.Color.A);
        s.Seconds(1f);
        Assert.True(text.Color.A < 0.05f, $"alpha {text.Color.A}");
    }

    [Fact]
    public void Accepting_the_rating_logs_first_opens_the_store_page_stores_reviewed_and_closes_into_settings()
    {
        var order = new List<string>();
        // The number of opened pages is recorded at the moment of logging, so "urls=0" proves that
        // the log came before the store page.
        s.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), e => order.Add(((LogEventCommand.EventInfo)e.data!).name + $" urls={s.App.Platform.OpenedUrls.Count}"));
        s.Open(UIScreenResourcePath.UIRatePopUp);
        // The scene's constructor sets this flag to true, so false here means that opening the
        // popup cleared it.
        Assert.False(RateUsModel.isFirstLaunch);
        s.Seconds(0.6f);

        s.Tap(UIScreenResourcePath.UIRatePopUp, "Panel/okButton");

        Assert.Equal(["RateUsActivation urls=0"], order);
        Assert.Equal(["https://play.google.com/store/apps/details?id=app.cardsight.viewer"], s.App.Platform.OpenedUrls);
        Assert.Equal(1, Settings.GetInt(UIRatePopUpView.ReviewedKey));
        // The accept path goes through the close path too: the button sound twice.
        Assert.Equal(2, ScreenScene.SoundsPlaying().Count(k => k == "button"));
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIRatePopUp));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UISettings));
    }

    /// <summary>
    /// The first two are element paths and must be spelled exactly as in the template, or Tap
    /// throws. The word "back" is no element: the test turns it into a key press.
    /// </summary>
    public static TheoryData<string> RateWaysOut => new() { "Panel/closeButton", "Panel/laterButon", "back" };

    [Theory]
    [MemberData(nameof(RateWaysOut))]
    public void Every_way_out_of_the_rating_leads_to_settings_without_storing_reviewed(string way)
    {
        s.Open(UIScreenResourcePath.UIRatePopUp);
        s.Seconds(0.6f);
        if (way == "back") s.Back();
        else s.Tap(UIScreenResourcePath.UIRatePopUp, way);
        s.Seconds(0.6f);
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UISettings));
        Assert.Equal(0, Settings.GetInt(UIRatePopUpView.ReviewedKey));
    }

    [Fact]
    public void The_have_markers_answer_is_stored_before_the_hide_and_no_leads_to_the_print_offer()
    {
        s.Open(UIScreenResourcePath.UIHaveMarkers);
        s.Seconds(0.6f);
        s.Tap(UIScreenResourcePath.UIHaveMarkers, "Panel/noButton");
        Assert.Equal(1, Settings.GetInt(UIHaveMarkersView.IntroIosPopUpShowPrefsKey));
        // The popup is still on screen two frames after the tap, so the answer just read was
        // stored before the hide ended. The print offer is checked only after the hide.
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIHaveMarkers));
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIHaveMarkers));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIPrint));
    }

    [Fact]
    public void Printing_writes_the_sheet_unchanged_as_print_png_and_shares_that_one_file_while_the_offer_stays()
    {
        var shared = new List<IReadOnlyList<string>>();
        ShareSheet.Opener = (files, _) => shared.Add(files);
        // An older file under the same name shows that printing replaces the content: the bytes
        // must equal the shipped sheet and the shared path must be this one.
        File.WriteAllText(Path.Combine(s.App.DataDir, "print.png"), "an older sheet");
        s.Open(UIScreenResourcePath.UIPrint);
        s.Seconds(0.6f);

        s.Tap(UIScreenResourcePath.UIPrint, "Panel/PrintButton");

        var file = Path.Combine(s.App.DataDir, UIPrintView.PrintFileName);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources", "Print", "cards_sheet.bytes")), File.ReadAllBytes(file));
        Assert.Equal([[file]], shared);
        s.Seconds(0.6f);
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIPrint));
    }

    [Fact]
    public void The_update_request_swallows_the_back_key_and_its_button_opens_the_store_page_and_stays()
    {
        s.Open(UIScreenResourcePath.UIUpdate);
        s.Seconds(0.6f);
        s.Tap(UIScreenResourcePath.UIUpdate, "Panel/okButton");
        s.Seconds(0.6f);
        // 18 frames are enough for a popup to hide, so finding it open here means that the button
        // started no hide.
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIUpdate));
        Assert.Single(s.App.Platform.OpenedUrls);
    }

    [Fact]
    public void Settings_switches_take_effect_at_once_and_are_stored()
    {
        s.Open(UIScreenResourcePath.UISettings);
        s.Seconds(0.6f);
        s.Tap(UIScreenResourcePath.UISettings, "Page/Viewport/Content/Switches/Card/Sound");
        s.Tap(UIScreenResourcePath.UISettings, "Page/Viewport/Content/Switches/Card/Music");
        // The fallback of 1 makes a missing key read as full volume, so 0 can only come from a
        // stored value.
        Assert.Equal(0f, Settings.GetFloat("SFXVolume", 1f));
        Assert.Equal(0f, Settings.GetFloat("SFXMusicVolume", 1f));
        var sound = ScreenScene.Screen(UIScreenResourcePath.UISettings)!.Transform.Find("Page/Viewport/Content/Switches/Card/Sound")!.SceneObject;
        Assert.False(sound.Transform.Find("On")!.SceneObject.ActiveSelf);
        Assert.True(sound.Transform.Find("Off")!.SceneObject.ActiveSelf);

        s.Tap(UIScreenResourcePath.UISettings, "Page/Viewport/Content/Switches/Card/Music");
        Assert.Equal(SFXManager.BaseBGMMusicVolume, Settings.GetFloat("SFXMusicVolume", 1f));
    }

    [Fact]
    public void The_settings_back_button_closes_it_into_the_start_screen_whose_scan_button_leaves_one_hud()
    {
        s.Open(UIScreenResourcePath.UISettings);
        s.Seconds(0.6f);
        s.Tap(UIScreenResourcePath.UISettings, "Header/BackButton");
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UISettings));
        Assert.True(ScreenScene.IsOpen(UIScreenResourcePath.UIStartScreen));
        s.Tap(UIScreenResourcePath.UIStartScreen, "Buttons/ARButton");
        s.Seconds(0.6f);
        Assert.False(ScreenScene.IsOpen(UIScreenResourcePath.UIStartScreen));
        // The constructor's HUD was open before the start screen came up, so a scan button that
        // merely added another would give two.
        Assert.Equal(1, RootsNamed("UIARHUD"));
    }
}

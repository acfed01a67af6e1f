/*
 * Fills the context's binders: start-up and application events are mapped to command classes, and
 * view types to the mediators that serve them. mapBindings calls BindStartUp, unless
 * MainContextView.IsDebug is on, then BindViews and BindCommands, which in turn calls the score,
 * coin and capture groups. Application events are keyed by the boxed EventGlobal member that K
 * returns, so a dispatch under a plain string of the same name does not reach these commands
 * unless EventKey.FromName converts it first. BindCloudSave has to run before BindCommands,
 * because it sets the IsCloudBacked flag read there.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed partial class MainContextRoot
{
    private void BindStartUp()
    {
        // InSequence makes the listed order matter: LanguageSetCommand has its turn before
        // AppLoadCommand, so the interface language is chosen before loading begins. Once limits
        // the chain to a single run.
        commandBinder.Bind(ContextEvent.Start)
            .To<InitFirebaseCommand>()
            .To<LanguageSetCommand>()
            .To<AppLoadCommand>()
            .To<RetainFewSecondsCommand>()
            .To<LogNotTrackedEventsCommand>()
            .Pooled().InSequence().Once();
    }

    /// <summary>
    /// Pairs are matched by type, so a new screen needs its own line here before its view gets a
    /// mediator.
    /// </summary>
    private void BindViews()
    {
        mediationBinder.BindView<UIARHUDView>().ToMediator<UIARHUDMediator>();
        mediationBinder.BindView<UILoadingScreenView>().ToMediator<UILoadingScreenMediator>();
        mediationBinder.BindView<UISettingsView>().ToMediator<UISettingsMediator>();
        mediationBinder.BindView<UIAndroidExitPopUpView>().ToMediator<UIAndroidExitPopUpMediator>();
        mediationBinder.BindView<UIRatePopUpView>().ToMediator<UIRatePopUpMediator>();
        mediationBinder.BindView<UIUpdatePopUpView>().ToMediator<UIUpdatePopUpMediator>();
        mediationBinder.BindView<UIBasePopUpView>().ToMediator<UIBasePopUpMediator>();
        mediationBinder.BindView<UIStartScreenView>().ToMediator<UIStartScreenMediator>();
        mediationBinder.BindView<UISplashScreenView>().ToMediator<UISplashScreenMediator>();
        mediationBinder.BindView<UIIntroView>().ToMediator<UIIntroMediator>();
        mediationBinder.BindView<UICollectionView>().ToMediator<UICollectionMediator>();
        mediationBinder.BindView<UIHaveMarkersView>().ToMediator<UIHaveMarkersMediator>();
        mediationBinder.BindView<UIPrintView>().ToMediator<UIPrintMediator>();
        mediationBinder.BindView<UIAttentionPopUpView>().ToMediator<UIAttentionPopUpMediator>();
        mediationBinder.BindView<PlayerPrefsManagerView>().ToMediator<PlayerPrefsManagerMediator>();
        mediationBinder.BindView<UIBaseTutorialView>().ToMediator<UIBaseTutorialMediator>();
        mediationBinder.BindView<EasyARMarkerTargetView>().ToMediator<EasyARMarkerTargetMediator>();
        mediationBinder.BindView<EasyARCameraView>().ToMediator<EasyARCameraMediator>();
        mediationBinder.BindView<ScreenShotView>().ToMediator<ScreenShotMediator>();
        mediationBinder.BindView<UISharePopUpView>().ToMediator<UISharePopUpMediator>();
        mediationBinder.BindView<UIRequestPermissionView>().ToMediator<UIRequestPermissionMediator>();
        mediationBinder.BindView<UIPermissionDenyView>().ToMediator<UIPermissionDenyMediator>();
        mediationBinder.BindView<UIEmailView>().ToMediator<UIEmailMediator>();
        mediationBinder.BindView<UIEmailSendedView>().ToMediator<UIEmailSendedMediator>();
        mediationBinder.BindView<UIEmailFailView>().ToMediator<UIEmailFailMediator>();
        mediationBinder.BindView<UIYourCardView>().ToMediator<UIYourCardMediator>();
    }

    private void BindCommands()
    {
        commandBinder.Bind(K(EventGlobal.E_EasyARImageTargetFound)).To<EasyARLoadARContentCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_RestartARContent)).To<EasyARRestartARContentCommand>().Pooled();
        // Two command classes differ by one letter in their names. This one passes
        // callActionWithoutView as false; binding InstantiateResourcePrefabCommand instead would
        // also run the model's action for instances that have no view.
        commandBinder.Bind(K(EventGlobal.E_InstantiateResourcePrefabCommand)).To<InstantiateResoursePrefabCommand>().Pooled();
        // This variant accepts a plain path string as well as a model.
        // DestroyResourcePrefabCommand takes only the model, so swapping it in would turn string
        // requests into a logged error.
        commandBinder.Bind(K(EventGlobal.E_DestroyResourcePrefabCommand)).To<DestroyResoursePrefabCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_UIAnimationImageRectUI)).To<AnimanionImageRectUICommand>().Pooled();
        // Reads the record that E_UnlockContent writes: unlocking "fox" stores 1 under "fox_open",
        // and the check then answers true because 1 > 0.
        commandBinder.Bind(K(EventGlobal.E_CheckContentOpened)).To<CheckContentOpenedCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_UnlockContent)).To<UnlockContentCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_FirebaseLogEvent)).To<LogEventCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_FirebaseSetScreen)).To<LogScreenCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_ARScreenShow)).To<ARScreenShowCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_ScreenOrientationPortrait)).To<ScreenOrientationPortraitCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_ScreenOrientationAuto)).To<ScreenOrientationAutoCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_ScreenOrientationLandscape)).To<ScreenOrientationLandscapeCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_SendEmail)).To<SendEmailCommand>().Pooled();
        BindScoresAndCoins();
        BindCapture();
        // Launch dispatches this key under the same IsCloudBacked condition, ahead of the start-up
        // sequence, so the two conditions must stay in step.
        if (IsCloudBacked) commandBinder.Bind(InitCloudSaveCommand.LaunchKey).To<InitCloudSaveCommand>();
    }

    private void BindScoresAndCoins()
    {
        commandBinder.Bind(K(EventGlobal.E_SetLastScore)).To<SetLastScoreCommand>().Pooled();
        // Run this after E_SetLastScore: with a last score of 40 and a sum of 100 it stores 140
        // and resets the last score to 0, so a repeat adds nothing.
        commandBinder.Bind(K(EventGlobal.E_UpdateSummaryScore)).To<UpdateSummaryScoreCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_GetScore)).To<GetLastScoreCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_UpdateHightScore)).To<UpdateHightScoreCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_GetMiniGameHightScore)).To<GetMiniGameHightScoreCommand>().Pooled();
        // Overwrites without comparing: sending 50 over a stored 80 leaves 50.
        commandBinder.Bind(K(EventGlobal.E_UpdateMiniGameHightScore)).To<UpdateMiniGameHightScoreCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_GetCoinsCount)).To<GetCoinsCommand>();
        commandBinder.Bind(K(EventGlobal.E_AddCoins)).To<AddCoinsCommand>();
        commandBinder.Bind(K(EventGlobal.E_SpendCoins)).To<SpendCoinsCommand>();
        commandBinder.Bind(K(EventGlobal.E_SaveLevelCoins)).To<SaveLevelCoinsCommand>();
        // Raises only the level count: with 10 coins, 4 level coins and a payload of 3, listeners
        // of E_CoinsCountChanged receive 10 and 7.
        commandBinder.Bind(K(EventGlobal.E_CollectCoins)).To<AddLevelCoinsCommand>();
    }

    private void BindCapture()
    {
        commandBinder.Bind(K(EventGlobal.E_StartVideoCapture)).To<StartVideoCaptureCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_StopVideoCapture)).To<StopVideoCaptureCommand>().Pooled();
        commandBinder.Bind(K(EventGlobal.E_CancelVideoCapture)).To<CancelVideoCaptureCommand>().Pooled();
        // ShareCommand ignores the event's payload and reads ScreenshotModel, so the photo path
        // and text must be set before the dispatch; with an empty path only the text is shared.
        commandBinder.Bind(K(EventGlobal.E_DoShare)).To<ShareCommand>().Pooled();
    }
}

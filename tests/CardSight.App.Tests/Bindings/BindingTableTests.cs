/*
 * Compares what the application context has registered with tables written out here, for commands,
 * mediators and shared services. The command and mediator tests ask the binders what is bound,
 * without dispatching an event or creating a view, while the service test resolves real instances
 * from the injection binder. A changed binding needs its row changed as well. A binding that has
 * no row is not checked, so a new one should be added to the table by hand.
 */
using CardSight.Framework;

namespace CardSight.App.Tests.Bindings;

/// <summary>The context's wiring as a table: which command each event runs (pooled or not), which mediator each view gets, the shared services.</summary>
public sealed class BindingTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each theory row, so each row starts its own
    /// application and no row sees instances resolved by another.
    /// </summary>
    private readonly AppHarness app = new(debug: true);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The last column says whether the binder keeps the command for reuse. The coin commands are
    /// the ones bound without pooling, so a coin row copied as a pattern for another event carries
    /// the wrong flag. Event and class names do not always match: E_CollectCoins runs
    /// AddLevelCoinsCommand, and E_GetScore runs GetLastScoreCommand.
    /// </summary>
    public static TheoryData<EventGlobal, Type, bool> Commands => new()
    {
        { EventGlobal.E_EasyARImageTargetFound, typeof(EasyARLoadARContentCommand), true },
        { EventGlobal.E_RestartARContent, typeof(EasyARRestartARContentCommand), true },
        { EventGlobal.E_CheckContentOpened, typeof(CheckContentOpenedCommand), true },
        { EventGlobal.E_UnlockContent, typeof(UnlockContentCommand), true },
        { EventGlobal.E_ARScreenShow, typeof(ARScreenShowCommand), true },
        { EventGlobal.E_InstantiateResourcePrefabCommand, typeof(InstantiateResoursePrefabCommand), true },
        { EventGlobal.E_DestroyResourcePrefabCommand, typeof(DestroyResoursePrefabCommand), true },
        { EventGlobal.E_UIAnimationImageRectUI, typeof(AnimanionImageRectUICommand), true },
        { EventGlobal.E_FirebaseLogEvent, typeof(LogEventCommand), true },
        { EventGlobal.E_FirebaseSetScreen, typeof(LogScreenCommand), true },
        { EventGlobal.E_ScreenOrientationPortrait, typeof(ScreenOrientationPortraitCommand), true },
        { EventGlobal.E_ScreenOrientationAuto, typeof(ScreenOrientationAutoCommand), true },
        { EventGlobal.E_ScreenOrientationLandscape, typeof(ScreenOrientationLandscapeCommand), true },
        { EventGlobal.E_SendEmail, typeof(SendEmailCommand), true },
        { EventGlobal.E_SetLastScore, typeof(SetLastScoreCommand), true },
        { EventGlobal.E_UpdateSummaryScore, typeof(UpdateSummaryScoreCommand), true },
        { EventGlobal.E_GetScore, typeof(GetLastScoreCommand), true },
        { EventGlobal.E_UpdateHightScore, typeof(UpdateHightScoreCommand), true },
        { EventGlobal.E_GetMiniGameHightScore, typeof(GetMiniGameHightScoreCommand), true },
        { EventGlobal.E_UpdateMiniGameHightScore, typeof(UpdateMiniGameHightScoreCommand), true },
        { EventGlobal.E_GetCoinsCount, typeof(GetCoinsCommand), false },
        { EventGlobal.E_AddCoins, typeof(AddCoinsCommand), false },
        { EventGlobal.E_SpendCoins, typeof(SpendCoinsCommand), false },
        { EventGlobal.E_SaveLevelCoins, typeof(SaveLevelCoinsCommand), false },
        { EventGlobal.E_CollectCoins, typeof(AddLevelCoinsCommand), false },
        { EventGlobal.E_DoShare, typeof(ShareCommand), true },
        { EventGlobal.E_StartVideoCapture, typeof(StartVideoCaptureCommand), true },
        { EventGlobal.E_StopVideoCapture, typeof(StopVideoCaptureCommand), true },
        { EventGlobal.E_CancelVideoCapture, typeof(CancelVideoCaptureCommand), true },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void An_event_runs_its_one_command_class_pooled_as_bound(EventGlobal e, Type command, bool pooled)
    {
        // The cast reaches BindingOf on the concrete binder, and the event is looked up by its
        // boxed key, not by its name.
        var (commands, isPooled) = ((CommandBinder)app.Context.commandBinder).BindingOf(EventKey.Boxed(e));
        // The whole list is compared, so a second command bound to the same event fails even when
        // the expected one is still there.
        Assert.Equal([command], commands);
        Assert.Equal(pooled, isPooled);
    }

    /// <summary>
    /// For an event without a binding, BindingOf has to give an empty list and not null, since
    /// Assert.Empty fails on null. Binding a command to one of these events breaks its row. Finding
    /// an image target does run a command, as the table above shows, but losing one does not.
    /// </summary>
    [Theory]
    [InlineData(EventGlobal.E_VFTrackableARMarkerTargetsLost)]
    [InlineData(EventGlobal.E_EasyARImageTargetLost)]
    [InlineData(EventGlobal.E_ClearARContent)]
    [InlineData(EventGlobal.E_SetHintTarget)]
    [InlineData(EventGlobal.E_RemoveHintTarget)]
    public void Events_heard_only_by_listeners_have_no_command(EventGlobal e) =>
        Assert.Empty(((CommandBinder)app.Context.commandBinder).BindingOf(EventKey.Boxed(e)).Commands);

    /// <summary>
    /// One row for each view type, each with a mediator of its own. The general pop-up and tutorial
    /// views are listed like the others and have their own mediators.
    /// </summary>
    public static TheoryData<Type, Type> Views => new()
    {
        { typeof(UIARHUDView), typeof(UIARHUDMediator) },
        { typeof(UILoadingScreenView), typeof(UILoadingScreenMediator) },
        { typeof(UISettingsView), typeof(UISettingsMediator) },
        { typeof(UIAndroidExitPopUpView), typeof(UIAndroidExitPopUpMediator) },
        { typeof(UIRatePopUpView), typeof(UIRatePopUpMediator) },
        { typeof(UIUpdatePopUpView), typeof(UIUpdatePopUpMediator) },
        { typeof(UIBasePopUpView), typeof(UIBasePopUpMediator) },
        { typeof(UIStartScreenView), typeof(UIStartScreenMediator) },
        { typeof(UISplashScreenView), typeof(UISplashScreenMediator) },
        { typeof(UIIntroView), typeof(UIIntroMediator) },
        { typeof(UICollectionView), typeof(UICollectionMediator) },
        { typeof(UIHaveMarkersView), typeof(UIHaveMarkersMediator) },
        { typeof(UIPrintView), typeof(UIPrintMediator) },
        { typeof(UIAttentionPopUpView), typeof(UIAttentionPopUpMediator) },
        { typeof(PlayerPrefsManagerView), typeof(PlayerPrefsManagerMediator) },
        { typeof(UIBaseTutorialView), typeof(UIBaseTutorialMediator) },
        { typeof(EasyARMarkerTargetView), typeof(EasyARMarkerTargetMediator) },
        { typeof(EasyARCameraView), typeof(EasyARCameraMediator) },
        { typeof(UIEmailView), typeof(UIEmailMediator) },
        { typeof(UIEmailSendedView), typeof(UIEmailSendedMediator) },
        { typeof(UIEmailFailView), typeof(UIEmailFailMediator) },
        { typeof(UIYourCardView), typeof(UIYourCardMediator) },
        { typeof(ScreenShotView), typeof(ScreenShotMediator) },
        { typeof(UISharePopUpView), typeof(UISharePopUpMediator) },
        { typeof(UIRequestPermissionView), typeof(UIRequestPermissionMediator) },
        { typeof(UIPermissionDenyView), typeof(UIPermissionDenyMediator) },
    };

    /// <summary>
    /// MediatorsOf is asked for the view's type alone, with no view in the scene. The list must
    /// hold the one mediator and nothing else, so a view bound twice fails as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_gets_exactly_its_mediator(Type view, Type mediator) =>
        Assert.Equal([mediator], ((MediationBinder)app.Context.mediationBinder).MediatorsOf(view));

    /// <summary>
    /// The rows hold for a harness started without extra settings. CloudRig, by contrast, writes a
    /// cloud_folder setting before its application starts, so the ICloudSave row says nothing about
    /// that setup.
    /// </summary>
    public static TheoryData<Type, Type> Services => new()
    {
        { typeof(IExecutor), typeof(CoroutineExecutor) },
        { typeof(ILocalization), typeof(LocalizationManager) },
        { typeof(IEventTracking), typeof(FireBaseEventTracking) },
        { typeof(ICloudSave), typeof(NullableCloudSave) },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void A_service_is_one_shared_instance_of_its_class(Type service, Type implementation)
    {
        var first = app.Context.injectionBinder.GetInstance(service);
        // IsType accepts only the exact class, so a subclass bound in its place would fail.
        Assert.IsType(implementation, first);
        // Asking again must return the same object. A binding that builds a new instance for each
        // request would pass the type check and fail here.
        Assert.Same(first, app.Context.injectionBinder.GetInstance(service));
    }
}

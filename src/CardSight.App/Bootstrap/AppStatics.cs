namespace CardSight.App;

/// <summary>
/// The application's one reset of process-wide state. These statics stay process-wide because the
/// scripts find them by name, as they do on a device; a new application in the same process (the
/// next test) starts from here. A static added to the application is forgotten here too.
/// </summary>
public static class AppStatics
{
    /// <summary>Closes the analytics client and forgets every process-wide value of the application.</summary>
    public static void Reset()
    {
        // The analytics start-up answer may still be on its way: it is waited for and dropped first.
        AnalyticsRuntime.Forget();
        MainContextView.APPLICATION_PERSISTENTDATAPATH = string.Empty;
        MainContextView.instance = null;
        MainContextView.strangeDispatcher = null;
        MainContextView.injectionBinder = null;
        MainContextView.IsDebug = false;
        TapTouchControllers.tapGlobalCount = 0;
        TouchService.dispatcher = null;
        MainContextRoot.isFirebaseInit = false;
        MainContextRoot.isFirebaseFail = false;
        PlayerPrefsManagerView.Instance = null;
        CoroutineExecutor.instance = null;
        SFXManager.ForgetInstance();
        EasyARLoadARContentCommand.ResetStatics();
        ARScreenShowCommand._isAttentionPopUpShowed = false;
        PermissionManager.ResetStatics();
        FXActivator._AllClips.Clear();
        RateUsModel.isFirstLaunch = true;
        SFXManager.BaseBGMMusicVolume = 0.5f;
        AndroidCloudSave.IsPlayGamesPlatformInited = false;
        AndroidCloudSave.IsPlayGamesPlatformInitFailed = false;
        BalanceManager.Base.Clear();
        BalanceManager.Instance = null;
        UIEmailView.isCheatsEnable = false;
        ProcessDeepLinkMngr.Instance = null;
        PermissionManager.ResetStatics();
        ScreenshotModel.ResetStatics();
        ScreenShotView.ResetStatics();
        ScreenRecordingManager.ResetStatics();
        MediaPlatform.ResetStatics();
        AndroidPermissionsManager.ResetStatics();
        RecorderPluginStandIn.Instance.Reset();
        UIPermissionConsentView.ResetStatics();
        ShareSheet.Opener = null;
        UserCardStore.ForgetListeners();
        CameraSelection.ResetStatics();
    }
}

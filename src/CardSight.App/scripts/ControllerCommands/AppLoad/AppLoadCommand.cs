/*
 * Applies the engine settings directly, then dispatches one instantiate event for each object or
 * screen it opens. The audio listener is requested before the music starts, and the permanent list
 * follows in array order. The main menu is reported as the current screen near the end.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Brings up the permanent scene objects and screens, the frame rate, the orientation and the music.</summary>
public sealed class AppLoadCommand : BaseCommand
{
    private static readonly string[] PermanentTemplates =
    [
        UIScreenResourcePath.ScreenShotView,
        UIScreenResourcePath.VideoCapture,
        UIScreenResourcePath.UIARHUD,
        UIScreenResourcePath.UIAttentionPopUp,
        UIScreenResourcePath.EasyArTargets,
        UIScreenResourcePath.ARSession,
        UIScreenResourcePath.TapHint,
    ];

    public override void Execute()
    {
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Application.TargetFrameRate = 30;
        Time.FixedDeltaTime = 1f / 30f;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_ScreenOrientationPortrait));
        Open(UIScreenResourcePath.AudioListener);
        SFXManager.PlayBGM("menu_music_loop");
        foreach (var path in PermanentTemplates) Open(path);
        // The intro opens only while Help_6 is missing or 0; any other stored value skips it.
        if (Settings.GetInt("Help_6", 0) == 0) Open(UIScreenResourcePath.UIIntro);
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_FirebaseSetScreen), new LogScreenCommand.ScreenInfo("MainMenu", "MainMenu"));
        // A stored volume of 0.2 or more sets the base music volume; 0.1 leaves it untouched.
        if (!(Settings.GetFloat("SFXMusicVolume", 1f) < 0.2f))
            SFXManager.Instance.SetMusicVolume(SFXManager.BaseBGMMusicVolume);
    }

    private void Open(string path) =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(path));
}

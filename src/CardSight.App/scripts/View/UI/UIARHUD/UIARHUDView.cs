/*
 * Turns taps, the back key and tracking events into global events and screen openings, doing no
 * capture or tracking itself. LoadView wires the buttons and subscribes the handlers; RemoveView
 * undoes the camera-button and dispatcher subscriptions, so the two must be called in pairs. In
 * between, tracking events toggle the hint, while the camera button's callbacks raise the capture
 * events and show a short confirmation. The background music follows the same pairing: stopped on
 * load, started again on removal.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The screen over the camera picture while scanning: back (exit question), collection, help, the
/// photo/video button, the scanning hint and the short confirmations after a photo or a video.
/// </summary>
public sealed class UIARHUDView : BaseView
{
    /// <summary>Screens that take the back key for themselves, or during which it means nothing here.</summary>
    private static readonly string[] BackKeyOwners =
    [
        UIScreenResourcePath.UIAndroidExitPopUp,
        UIScreenResourcePath.UICollection,
        UIScreenResourcePath.UIIntro,
        UIScreenResourcePath.UILoadingScreen,
        UIScreenResourcePath.UIScanHelp,
        UIYourCardView.TemplatePath,
    ];

    public Button? BackButton;
    public Button? CollectionButton;
    public Button? HelpButton;
    public PhotoVideoButton? PhotoVideo;
    public Text? PhotoText;
    public Text? VideoText;
    public SceneObject? Hint;
    public bool isTargetFound;

    /// <summary>
    /// Each delegate is created on the first LoadView and reused afterwards, so RemoveView hands
    /// back the instance that was subscribed. A null field means nothing was subscribed through it.
    /// </summary>
    private Action? onBack;
    private Action? onFound;
    private Action? onLost;
    private Action? onSaved;
    private Func<bool>? onVideoStart;
    private Action? onPhoto;
    private Action? onVideoEnd;

    public void LoadView()
    {
        AddListenerToButton(BackButton, OnBackButton);
        AddListenerToButton(CollectionButton, OnCollectionButton);
        AddListenerToButton(HelpButton, OnHelpButton);
        if (PhotoVideo != null)
        {
            // The += adds another entry on each call, so a second LoadView without RemoveView
            // would run the handler twice per photo, and one removal would leave a subscription
            // behind.
            PhotoVideo.OnPhoto += onPhoto ??= OnCameraButton;
            PhotoVideo.OnVideoStart += onVideoStart ??= OnVideoStart;
            PhotoVideo.OnVideoEnd += onVideoEnd ??= OnVideoEnd;
        }
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnAppBackButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_EasyARImageTargetFound), onFound ??= OnTargetFound);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_EasyARImageTargetLost), onLost ??= OnTargetLost);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_VideoSaved), onSaved ??= OnVideoSaved);
        Show();
        Raise(EventGlobal.E_FirebaseSetScreen, new LogScreenCommand.ScreenInfo("ScanMarker", "ScanMarker"));
        SFXManager.Instance.StopBGM();
    }

    public void RemoveView()
    {
        SFXManager.PlayBGM("menu_music_loop");
        if (PhotoVideo != null)
        {
            // If no handler was stored, this subtracts null, which does nothing; the dispatcher
            // removals below check for null themselves.
            PhotoVideo.OnPhoto -= onPhoto;
            PhotoVideo.OnVideoStart -= onVideoStart;
            PhotoVideo.OnVideoEnd -= onVideoEnd;
        }
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
        if (onFound != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_EasyARImageTargetFound), onFound);
        if (onLost != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_EasyARImageTargetLost), onLost);
        if (onSaved != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_VideoSaved), onSaved);
        Raise(EventGlobal.E_HideAllDinosRenderTextures);
    }

    public void OnTargetFound()
    {
        isTargetFound = true;
        Hint?.SetActive(false);
    }

    public void OnTargetLost()
    {
        isTargetFound = false;
        Hint?.SetActive(true);
    }

    public void OnVideoSaved()
    {
    }

    public void OnCameraButton()
    {
        SFXManager.PlaySFX("camer_shot");
        Raise(EventGlobal.E_TakeScreenshot, MainContextView.getCamera());
        ShowMessage(PhotoText, 1f);
    }

    /// <summary>
    /// The result goes back to the button through its Func&lt;bool&gt; callback. It is true
    /// unconditionally: raising the event yields no result here, so a capture that fails to start
    /// is not reported this way.
    /// </summary>
    public bool OnVideoStart()
    {
        Raise(EventGlobal.E_StartVideoCapture);
        return true;
    }

    public void OnVideoEnd()
    {
        Raise(EventGlobal.E_StopVideoCapture);
        if (VideoText != null) ShowMessage(VideoText, 1f);
    }

    /// <summary>A show and a hide in one go: the hide kills the show at once, so the text is opaque, waits, then fades.</summary>
    public void ShowMessage(Text? message, float duration)
    {
        if (message == null) return;
        Raise(EventGlobal.E_UIAnimationImageRectUI, new AnimanionImageRectUIModel(message.SceneObject, AnimationType.Fade, 0.2f, 0f, Ease.InOutBack, ActionType.Show, AnimatorState.None));
        // The duration is the wait before the fade, not the fade's length: with 1, the text stays
        // for 1, then fades over 0.7, gone after about 1.7.
        Raise(EventGlobal.E_UIAnimationImageRectUI, new AnimanionImageRectUIModel(message.SceneObject, AnimationType.Fade, 0.7f, duration, Ease.OutBack, ActionType.Hide, AnimatorState.None));
    }

    public void OnAppBackButton()
    {
        // Only the key is filtered by open screens; the on-screen button calls OnBackButton
        // directly and skips this check.
        if (!UIScreenResourcePath.IsContainsInScene(BackKeyOwners)) OnBackButton();
    }

    public void OnBackButton()
    {
        SFXManager.PlaySFX("button");
        // Leaving is not done here: this only opens the question, and this screen stays loaded
        // beneath it.
        OpenScreen(UIScreenResourcePath.UIAndroidExitPopUp);
    }

    public void OnCollectionButton() => OpenScreen(UIScreenResourcePath.UICollection);

    public void OnHelpButton() => OpenScreen(UIScreenResourcePath.UIScanHelp);
}

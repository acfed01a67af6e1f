/*
 * Runs a small state machine over a single routine handle. A press enters Photo and starts
 * WaitForVideo; a click that arrives first takes the photo, otherwise the wait hands over to
 * VideoCapture, which asks the host for leave and fills the image until it is stopped. The pointer
 * handlers and both routines share _currentState and _coroutine, so a change to one usually needs
 * the matching change to the other.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The one capture control: a short tap asks for a photo, a press held past <see cref="TimeToPhoto"/>
/// starts a video that runs until the next press or <see cref="MaxVideoTime"/>, with the elapsed share
/// in <see cref="VideoFillImage"/>. It raises nothing itself; its host turns the callbacks into events.
/// </summary>
public sealed class PhotoVideoButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly object gate = new();
    private Action? onPhoto;
    private Func<bool>? onVideoStart;
    private Action? onVideoEnd;

    public Image? VideoFillImage;
    public SceneObject? PhotoState;
    public SceneObject? VideoState;
    public float TimeToPhoto = 0.1f;
    public float MaxVideoTime = 60f;

    private float _startClickTime;
    private Routine? _coroutine;
    private ButtonStates _currentState = ButtonStates.Idle;

    public ButtonStates CurrentState => _currentState;

    public event Action OnPhoto
    {
        add { lock (gate) onPhoto += value; }
        remove { lock (gate) onPhoto -= value; }
    }

    public event Func<bool> OnVideoStart
    {
        add { lock (gate) onVideoStart += value; }
        remove { lock (gate) onVideoStart -= value; }
    }

    public event Action OnVideoEnd
    {
        add { lock (gate) onVideoEnd += value; }
        remove { lock (gate) onVideoEnd -= value; }
    }

    protected override void Awake()
    {
        SetState(ButtonStates.Idle);
        if (VideoFillImage != null) VideoFillImage.FillAmount = 0f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_currentState == ButtonStates.Video)
        {
            // Stopped before the callback, so the routine cannot raise onVideoEnd a second time.
            // The click that belongs to this press then finds Idle and takes no photo.
            StopRunning();
            onVideoEnd?.Invoke();
            SetState(ButtonStates.Idle);
            return;
        }
        _startClickTime = Time.UnscaledTime;
        _coroutine = StartRoutine(WaitForVideo());
        SetState(ButtonStates.Photo);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_currentState == ButtonStates.Photo)
        {
            if (_coroutine != null)
            {
                StopRunning();
                onPhoto?.Invoke();
            }
            SFXManager.PlaySFX("photo_shot");
        }
        // A long press is already filming when its click arrives, and that click must not end the
        // video.
        if (_currentState != ButtonStates.Video) SetState(ButtonStates.Idle);
    }

    public void SetState(ButtonStates state)
    {
        _currentState = state;
        PhotoState?.SetActive(state != ButtonStates.Video);
        VideoState?.SetActive(state == ButtonStates.Video);
        if (state != ButtonStates.Video && VideoFillImage != null) VideoFillImage.FillAmount = 0f;
    }

    /// <summary>Ends whatever runs without telling the host that a video ended.</summary>
    public void StopCapture()
    {
        StopRunning();
        SetState(ButtonStates.Idle);
    }

    /// <summary>
    /// With a press at 5.0 and TimeToPhoto 0.1, this waits through 5.1 and goes on in the first
    /// frame after it.
    /// </summary>
    public IEnumerator WaitForVideo()
    {
        while (Time.UnscaledTime <= _startClickTime + TimeToPhoto) yield return null;
        if (_currentState == ButtonStates.Photo)
        {
            // Set before the routine starts, because VideoCapture's loop runs only in the Video
            // state.
            SetState(ButtonStates.Video);
            _coroutine = StartRoutine(VideoCapture());
        }
    }

    public IEnumerator VideoCapture()
    {
        Func<bool>? start;
        // Copied under the lock but called outside it, so no handler runs while gate is held.
        lock (gate) start = onVideoStart;
        // With several handlers the last one's answer counts.
        if (start == null || !start())
        {
            // No handler or a refusal means no video began, so onVideoEnd is not raised.
            _coroutine = null;
            SetState(ButtonStates.Idle);
            yield break;
        }
        var elapsed = 0f;
        while (_currentState == ButtonStates.Video && elapsed < MaxVideoTime)
        {
            if (VideoFillImage != null) VideoFillImage.FillAmount = elapsed / MaxVideoTime;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // State and handle are reset before the callback, so the host finds the button idle.
        SetState(ButtonStates.Idle);
        _coroutine = null;
        onVideoEnd?.Invoke();
    }

    private void StopRunning()
    {
        if (_coroutine != null) StopRoutine(_coroutine);
        _coroutine = null;
    }
}

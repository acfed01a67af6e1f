/*
 * Runs a screen recording from start to gallery. StartRecording leads through a routine to
 * StartRecorder, which opens the video recorder and then attaches the camera and sound feeds.
 * StopRecording detaches the feeds, waits over several frames for the file and queues its path;
 * the WaitQueue routine picks it up, and OnReplay remembers it, announces it and has it copied to
 * the gallery. CancelRecording can step in during recording or finishing, so the stop routine
 * compares recorder references after its wait before it touches shared state.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Records what the scene camera renders (the camera picture and the contents, never the HUD) with the
/// application's sound into an MP4 file, then hands the file to the gallery. Idle → recording → finishing →
/// idle; the saving of a finished file runs on beside the next recording.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A component releases its inputs when it is destroyed or the recording ends.")]
public sealed class ScreenRecordingManager : Behaviour
{
    /// <summary>
    /// Settings key for the last recording handed on, so that OnReplay can remove that file when
    /// the next one arrives.
    /// </summary>
    public const string LastRecordPathKey = "last_record_path";
    public const string SavedToast = "The video was saved in your gallery.";
    public const string SaveFailedToast = "Failed to save your captured media";
    public const string GalleryFailedToast = "Failed to save your captured media. Please review the permissions in your settings";

    /// <summary>
    /// StartRecording sets it; within this class OnDestroy and ResetStatics clear it, while
    /// stopping or cancelling leaves it as it is.
    /// </summary>
    public static bool InRecordingProcess { get; set; }

    public UIEvent OnRecordingStarted = new();
    public UIEvent OnStopRecording = new();
    public UIEvent OnVideoRecordingDone = new();
    public UIEvent OnVideoRecorderClosed = new();

    public bool IsRecording;
    public Camera? sceneCamera;
    public AudioSource? microphoneSource;
    public string lastRecordedVideoPath = string.Empty;
    private IClock? clock;
    private VideoRecorder? recorder;
    private CameraFeed? cameraInput;
#pragma warning disable CS0169, IDE0044, IDE0051 // kept for the recorder's shape: the listener's output is recorded, not a device
    private object? audioDevice;
#pragma warning restore CS0169, IDE0044, IDE0051
    private SoundFeed? audioInput;
    /// <summary>
    /// Becomes true only once the recorder and both feeds exist, whereas the public IsRecording is
    /// raised before the recorder is opened and taken back if that fails.
    /// </summary>
    private bool isRecording;
    public static int defaultBitRate { get; set; } = 4000000;
    /// <summary>
    /// StartRecorder overwrites this at each start, so it tells the rate last chosen rather than
    /// setting the next one.
    /// </summary>
    public static int framerate { get; set; } = 30;
    public int preferedWithForPortrait = 720;
    public int preferedWithForLandscape = 1280;
    public string GalleryAlbum = "Pavona";
    /// <summary>
    /// The first manager to wake fills this from its album unless it is already set; Capture and
    /// the plug-in read it to find the video folder. This class's own saves use GalleryAlbum.
    /// </summary>
    public static string? GalleryName { get; set; }
    private Routine? PrepereAndStartRecordingCor;
    /// <summary>
    /// Carries a finished path from StopRoutine to WaitQueue; being static, it is shared by all
    /// managers.
    /// </summary>
    private static readonly ConcurrentQueue<string> _saveQueue = new();
    private Routine? _waitCoroutine;

    // A recording cancelled while it was being finished must not be handed on afterwards.
    private VideoRecorder? cancelled;

    /// <summary>The ffmpeg program the recordings use.</summary>
    public static string Encoder { get; set; } = "ffmpeg";

    /// <summary>The recording under way or being finished, for whoever watches its figures.</summary>
    public VideoRecorder? Recorder => recorder;

    /// <summary>True from the start of a recording until its stop or cancel has done its work.</summary>
    public bool Busy => isRecording;

    /// <summary>The file of the recording under way, once it is finished under its final name.</summary>
    public string? CurrentPath => recorder?.Path;

    protected override void Awake()
    {
        GalleryName ??= GalleryAlbum;
        VideoRecorder.Prepare(Encoder);
        // The folder is searched within this call and only the finishing goes to a worker, so a
        // recording begun later is not mistaken for a leftover.
        RecordingRecovery.Start(MediaPlatform.Current.RecordingFolder, Encoder, GalleryAlbum);
    }

    protected override void OnDestroy()
    {
        InRecordingProcess = false;
        // isRecording also stays true while a stop is waiting for the file, so destroying the
        // component then cancels the finish too.
        if (recorder != null && isRecording)
        {
            audioInput?.Dispose();
            cameraInput?.Dispose();
            var r = recorder;
            recorder = null;
            isRecording = false;
            _ = r.CancelAsync();
        }
    }

    /// <summary>The video size for a screen: 720 wide in portrait, 1280 in landscape, the height in proportion and even.</summary>
    public static (int Width, int Height) VideoSize(int screenWidth, int screenHeight, int portraitWidth = 720, int landscapeWidth = 1280)
    {
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), $"a screen of {screenWidth}×{screenHeight} has no video size");
        // A square screen counts as portrait.
        var width = screenWidth > screenHeight ? landscapeWidth : portraitWidth;
        var height = (int)((float)screenHeight / screenWidth * width);
        // Clearing the lowest bit rounds an odd height down: 1366×768 scales to 1280×719.6, is cut
        // to 719 and becomes 718.
        return (width, height & ~1);
    }

    public void StartRecording()
    {
        InRecordingProcess = true;
        // An earlier start that is still pending is ended first, so that two calls do not lead to
        // two starts.
        StopRoutine(PrepereAndStartRecordingCor);
        PrepereAndStartRecordingCor = StartRoutine(IPrepereAndStartRecording(false));
    }

    public IEnumerator IPrepereAndStartRecording(bool shouldWaitSomeDelay = false)
    {
        if (shouldWaitSomeDelay)
        {
            yield return new WaitForSeconds(0.1f);
            yield return WaitForEndOfFrame.Instance;
        }
        // Checked after the delay, since another recording may have begun during it.
        if (isRecording) yield break;
        // Listeners run before the recorder is opened: they still read IsRecording as false, and
        // they are called even if the start then fails.
        OnRecordingStarted.Invoke();
        IsRecording = true;
        StartRecorder();
    }

    /// <summary>
    /// Does not check for a recording already under way; IPrepereAndStartRecording does that before
    /// calling.
    /// </summary>
    public void StartRecorder()
    {
        var (width, height) = VideoSize(Screen.Width, Screen.Height, preferedWithForPortrait, preferedWithForLandscape);
        if (!IsAlive(sceneCamera)) sceneCamera = Camera.Main;
        if (!IsAlive(sceneCamera))
        {
            Log.Error("ScreenRecordingManager: no camera to record");
            IsRecording = false;
            return;
        }
        if (!IsAlive(microphoneSource)) microphoneSource = sceneCamera!.SceneObject.AddComponent<AudioSource>();
        var host = EngineHost.Current!;
        var sampleRate = host.Audio.SampleRate;
        // At most 30: a target of 60 gives 30, 24 stays 24, and zero or a negative target gives
        // 30.
        framerate = Math.Min(30, Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 30);
        clock = new StopwatchClock();
        var folder = MediaPlatform.Current.RecordingFolder;
        // Recordings are made in the folder that Awake searches, so one cut short by a crash can
        // be found at the next start.
        var path = SafeFile.FirstFree(Path.Combine(folder, RandomNameFromTime() + ".mp4"));
        try
        {
            recorder = VideoRecorder.Start(path, new VideoRecorderOptions
            {
                Width = width,
                Height = height,
                FrameRate = framerate,
                AudioSampleRate = sampleRate,
                AudioChannels = 2,
                BitRate = defaultBitRate,
                KeyFrameInterval = 3,
                Clock = clock,
                Encoder = Encoder,
            });
        }
        catch (Exception e) when (e is RecordingException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Neither the feeds nor isRecording have been set at this point, so lowering
            // IsRecording is enough to allow another try.
            Log.Error($"ScreenRecordingManager: the recording could not start: {e.Message}");
            IsRecording = false;
            ShowToast(SaveFailedToast);
            return;
        }
        cameraInput = new CameraFeed(recorder, host, [sceneCamera!]);
        audioInput = new SoundFeed(recorder, host.Audio);
        isRecording = true;
        Log.Info($"Recording {width}x{height} at {framerate} fps to {path}");
    }

    public void StopRecording()
    {
        // Routines need a live, active object; without one, FinishStop is called directly and
        // listeners still get OnStopRecording.
        if (!IsAlive(this) || !SceneObject.ActiveInHierarchy)
        {
            FinishStop();
            return;
        }
        StartRoutine(StopRoutine());
    }

    /// <summary>
    /// Not to be confused with the StopRoutine that takes a routine, which this method calls to end
    /// the previous waiter.
    /// </summary>
    private IEnumerator StopRoutine()
    {
        if (!isRecording || recorder == null)
        {
            FinishStop();
            yield break;
        }
        // Kept locally because a cancel or destroy during the wait sets the field to null.
        var rec = recorder;
        // The feeds are released before the recorder is told to stop, so that no picture or sound
        // is sent to it while it finishes.
        audioInput?.Dispose();
        audioInput = null;
        cameraInput?.Dispose();
        cameraInput = null;
        // The queue is emptied and the old waiter ended before the new one starts, so that it
        // picks up this recording's file and not an earlier one.
        _saveQueue.Clear();
        StopRoutine(_waitCoroutine);
        _waitCoroutine = StartRoutine(WaitQueue());
        var finishing = rec.StopAsync();
        // isRecording stays true during this wait, which makes a new start give up and keeps Busy
        // true.
        yield return new WaitUntil(() => finishing.IsCompleted);
        // CancelRecording has already reset the flags. Going on would hand over a discarded file,
        // or clear the flags of a newer recording.
        if (ReferenceEquals(cancelled, rec)) yield break;
        // Tested before Result is read, because Result would throw for a failed or cancelled
        // finish.
        if (finishing.IsCompletedSuccessfully)
        {
            Log.Info($"Recording finished: {finishing.Result} ({rec.FramesWritten} frames, {rec.DroppedFrames} dropped)");
            _saveQueue.Enqueue(finishing.Result);
        }
        else
        {
            // A finish that failed leaves the manager idle: a stuck flag would refuse every later recording.
            Log.Error($"ScreenRecordingManager: the recording could not be finished: {finishing.Exception?.GetBaseException().Message}");
            ShowToast(SaveFailedToast);
        }
        if (ReferenceEquals(recorder, rec)) recorder = null;
        FinishStop();
    }

    private void FinishStop()
    {
        // Raised before the flags are cleared, so after a normal stop the listeners still read
        // Busy as true.
        OnStopRecording.Invoke();
        isRecording = false;
        IsRecording = false;
    }

    public void CancelRecording()
    {
        // Also passes while StopRoutine waits for the finish, as both values are still set then;
        // the feeds are already null in that case.
        if (!isRecording || recorder == null) return;
        isRecording = false;
        IsRecording = false;
        var rec = recorder;
        recorder = null;
        // Tells a waiting StopRoutine to leave without queuing the file.
        cancelled = rec;
        audioInput?.Dispose();
        audioInput = null;
        cameraInput?.Dispose();
        cameraInput = null;
        var path = rec.Path;
        // The file is deleted only after the cancel has ended, whether or not it succeeded, since
        // the recorder may use the file until then.
        _ = rec.CancelAsync().ContinueWith(_ => SafeFile.TryDelete(path), TaskScheduler.Default);
    }

    /// <summary>Waits for the finished file and hands it on; the engine routine of the save queue.</summary>
    public IEnumerator WaitQueue()
    {
        while (true)
        {
            if (_saveQueue.TryDequeue(out var path))
            {
                // Cleared before the hand-over because this routine is about to end and should not
                // be stopped as a waiter later.
                _waitCoroutine = null;
                OnReplay(path);
                yield break;
            }
            yield return null;
        }
    }

    public void OnReplay(string recordedVideoPath)
    {
        try
        {
            var last = Settings.GetString(LastRecordPathKey, string.Empty);
            // A successful gallery copy has already removed its source, so this mostly catches a
            // file whose copy failed; such a file is kept until the next recording is handed on.
            if (!string.IsNullOrEmpty(last) && File.Exists(last)) File.Delete(last);
            ArgumentException.ThrowIfNullOrEmpty(recordedVideoPath);
            lastRecordedVideoPath = recordedVideoPath;
            Settings.SetString(LastRecordPathKey, recordedVideoPath);
            // Listeners get the path in the recording folder, not the gallery copy, and that file
            // is deleted once the copy succeeds.
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_VideoSaved), recordedVideoPath);
            SaveVideoToGallery();
        }
#pragma warning disable CA1031 // any failure of the hand-over is told to the user, never thrown into the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"ScreenRecordingManager: the recording {recordedVideoPath} could not be handed on: {e.Message}");
            // Only this failure path raises these two events; a successful hand-over is announced
            // by E_VideoSaved above.
            OnVideoRecordingDone.Invoke();
            OnVideoRecorderClosed.Invoke();
            ShowToast(SaveFailedToast);
        }
    }

    public void SaveVideoToGallery()
    {
        var source = lastRecordedVideoPath;
        try
        {
            // The name has no extension, so Gallery adds the source's. The copy runs on a worker
            // and its failure arrives here as ok = false, on the main thread; the catch below sees
            // only what is thrown before the worker starts, such as for an empty path.
            Gallery.SaveVideo(source, GalleryAlbum, "Capture_" + RandomNameFromTime(), (ok, _) =>
            {
                if (ok)
                {
                    ShowToast(SavedToast);
                    // The copied file itself: a later recording may already be the last one.
                    SafeFile.TryDelete(source);
                }
                else
                {
                    ShowToast(GalleryFailedToast);
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"ScreenRecordingManager: the gallery could not take {source}: {e.Message}");
            ShowToast(SaveFailedToast);
        }
    }

    /// <summary>
    /// Leaves the remembered path and the settings key in place; OnReplay checks that the file
    /// exists before deleting it.
    /// </summary>
    public void DeleteLastRecordedFile() => SafeFile.TryDelete(lastRecordedVideoPath);

    /// <summary>
    /// Seventeen digits from year to millisecond, so names sort by time. Two calls within one
    /// millisecond give the same name, which is why callers pass the path through FirstFree.
    /// </summary>
    public static string RandomNameFromTime() => DateTime.Now.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);

    public static void ShowToast(string message) => Toasts.Show(message);

    /// <summary>
    /// Encoder is not reset and keeps the value it was given.
    /// </summary>
    public static void ResetStatics()
    {
        InRecordingProcess = false;
        GalleryName = null;
        framerate = 30;
        defaultBitRate = 4000000;
        _saveQueue.Clear();
    }
}

/*
 * Gives the photo and recorder tests a running app with its capture views open, and collects what
 * they publish. The constructor copies the templates and sprites first, then sets the screen,
 * camera and listeners, and opens the views last so that they find all of these in place. Tests
 * trigger work through TakePhoto, Open or the components, then step frames until an effect shows.
 * Captured results stay in the lists for the life of the rig.
 */
using System.Diagnostics;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App.Tests.Media;

/// <summary>
/// The application without its start-up sequence, with the real photo, recorder and toast templates, a main
/// camera, and the media folders under the test's data folder. Records what the capture events carried.
/// </summary>
public sealed class CaptureRig : IDisposable
{
    public CaptureRig(int width = 540, int height = 960)
    {
        App = new AppHarness(debug: true);
        foreach (var t in new[] { "Prefabs/ScreenShotView.json", "Prefabs/VideoCapture.json", "Prefabs/UI/UIToast.json" })
            App.WriteResource(t, File.ReadAllText(Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources", t)));
        foreach (var set in new[] { "ui", "icons" })
        {
            foreach (var f in Directory.GetFiles(Path.Combine(Tracking.ArScene.RepositoryAssets, "Resources", "Sprites", set)))
            {
                var to = Path.Combine(App.ResourceDir, "Sprites", set, Path.GetFileName(f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }
        // The files were copied in after the harness was created, so a lookup cached earlier could
        // hide them.
        App.Host.Resources.ClearCache();
        // The orientation follows from the size; a square screen counts as portrait.
        App.Host.Screen.Report(width, height, width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        var camObject = new SceneObject("ARCamera") { Tag = Camera.MainCameraTag };
        Camera = camObject.AddComponent<Camera>();
        // A known colour that tests look for in the picture: 0.2, 0.4 and 0.6 times 255 give 51,
        // 102 and 153.
        Camera.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_ScreenshotPreview), (Action<IEvent>)(e => Previews.Add(e.data)));
        App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_VideoSaved), (Action<IEvent>)(e => Saved.Add((string)e.data!)));
        // Order notes only which event came, so a test can check preview against save without
        // looking at payloads.
        App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_SaveScreenshot), () => Order.Add("save"));
        App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_ScreenshotPreview), () => Order.Add("preview"));
        Open("Prefabs/ScreenShotView");
        Open("Prefabs/VideoCapture");
        App.Step();
    }

    public AppHarness App { get; }

    public Camera Camera { get; }

    public List<object?> Previews { get; } = [];

    public List<string> Saved { get; } = [];

    public List<string> Order { get; } = [];

    /// <summary>
    /// Looked up by name on each use, so it fails once the object has been destroyed.
    /// </summary>
    public ScreenShotView Photo => SceneObject.Find("ScreenShotView")!.GetComponent<ScreenShotView>()!;

    public ScreenRecordingManager Recorder => SceneObject.Find("VideoCapture")!.GetComponent<ScreenRecordingManager>()!;

    public string PhotoFolder => Path.Combine(App.DataDir, "photos");

    public string PicturesAlbum(string album) => Path.Combine(App.DataDir, "gallery", "Pictures", album);

    public string VideosAlbum(string album) => Path.Combine(App.DataDir, "gallery", "Videos", album);

    public string RecordingFolder => Path.Combine(App.DataDir, "state", "recording");

    /// <summary>
    /// Toasts are read from the captured log by their prefix, which is cut off. The query is lazy,
    /// so each enumeration sees the entries logged up to then.
    /// </summary>
    public IEnumerable<string> Toasts => App.Capture.Entries.Where(e => e.Message.StartsWith("Toast: ", StringComparison.Ordinal)).Select(e => e.Message["Toast: ".Length..]);

    public void Open(string path) => App.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(path));

    /// <summary>Steps frames (paced, so real-time work gets its time) until the condition holds; fails past the time limit.</summary>
    public void StepUntil(Func<bool> done, double seconds = 30, string what = "the condition")
    {
        var sw = Stopwatch.StartNew();
        // Tested before the first step, so a condition that already holds costs no frame.
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what} did not happen within {seconds} s; log:\n{string.Join('\n', App.Capture.Entries.Select(e => e.Message))}");
            App.Step();
            // The short sleep gives threads outside the frame loop time to progress; without it,
            // frames would spin by.
            Thread.Sleep(5);
        }
    }

    /// <summary>Frames paced at about 30 per second for a while.</summary>
    public void StepFor(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            App.Step();
            Thread.Sleep(33);
        }
    }

    /// <summary>
    /// Waits for the list to grow past its count before the request, not for a fixed count, so it
    /// can be called again for a second photo.
    /// </summary>
    public void TakePhoto()
    {
        var before = Previews.Count;
        App.Dispatch(EventGlobal.E_TakeScreenshot, Camera.SceneObject);
        StepUntil(() => Previews.Count > before, 10, "the photo");
    }

    public void Dispose()
    {
        // Lets recovery work that may still be using the data folder end before the app is torn
        // down; after 30 seconds it goes on regardless.
        RecordingRecovery.Last.Wait(TimeSpan.FromSeconds(30));
        App.Dispose();
    }
}

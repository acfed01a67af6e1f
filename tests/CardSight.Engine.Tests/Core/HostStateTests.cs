/*
 * Checks that state reached through static members such as Camera.Main or Shader belongs to the
 * current EngineHost and does not leak into another. Change and Read take the same facade names
 * from Facades: one alters the state, the other renders it as text. The first test nests a second
 * host inside the life of the first, the second runs two hosts on two threads, and the last checks
 * that log output from a worker thread reaches the capture of the test that started it.
 */
namespace CardSight.Engine.Tests.Core;

/// <summary>Two hosts in one process: what one host's scene sets up, the other never sees.</summary>
public sealed class HostStateTests
{
    /// <summary>
    /// Its type name is what Read compares, so the measurements themselves play no part in the
    /// result.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize * 2;
    }

    /// <summary>A facade, how a scene changes it, and what it reads (as text, to compare).</summary>
    public static TheoryData<string> Facades => new()
    {
        "main camera", "renderers", "main light", "listener", "listener volume", "canvases", "event system",
        "ambient light", "shader globals", "text measurer", "read-back target",
    };

    /// <summary>
    /// A new facade needs a row in Facades, a case here and an arm in Read; a name without a case
    /// throws, so it cannot pass unnoticed.
    /// </summary>
    private static void Change(string facade)
    {
        switch (facade)
        {
            case "main camera": new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(); break;
            case "renderers": new SceneObject("cube").AddComponent<MeshRenderer>(); break;
            case "main light": new SceneObject("sun").AddComponent<Light>(); break;
            case "listener": new SceneObject("ears").AddComponent<AudioListener>(); break;
            case "listener volume": AudioListener.Volume = 0.25f; break;
            case "canvases": new SceneObject("ui").AddComponent<Canvas>(); break;
            // The same change as for canvases: adding a Canvas is expected to bring an event
            // system with it, which Read then looks for.
            case "event system": new SceneObject("ui").AddComponent<Canvas>(); break;
            case "ambient light": RenderSettings.AmbientMode = AmbientMode.Flat; RenderSettings.AmbientLight = Color.White; break;
            case "shader globals": Shader.SetGlobalFloat("GlobalAlpha", 0.5f); break;
            case "text measurer": Text.Measurer = new WideMeasurer(); break;
            case "read-back target": RenderTexture.Active = new RenderTexture(4, 4); break;
            default: throw new ArgumentException(facade);
        }
    }

    /// <summary>
    /// Missing objects read as "none", so a fresh host gives a value that can be compared. The main
    /// camera arm adds the number of enabled cameras, which also catches a leaked camera that is
    /// not the main one.
    /// </summary>
    private static string Read(string facade) => facade switch
    {
        "main camera" => (Camera.Main?.Name ?? "none") + " " + Camera.AllEnabled.Count,
        "renderers" => Renderer.AllEnabled.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "main light" => Light.Main?.Name ?? "none",
        "listener" => AudioListener.First?.Name ?? "none",
        "listener volume" => AudioListener.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "canvases" => Canvas.AllEnabled.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "event system" => EventSystem.Current?.Name ?? "none",
        "ambient light" => $"{RenderSettings.AmbientMode} {RenderSettings.AmbientLight}",
        "shader globals" => Shader.GetGlobalFloat("GlobalAlpha").ToString(System.Globalization.CultureInfo.InvariantCulture),
        "text measurer" => Text.Measurer.GetType().Name,
        "read-back target" => RenderTexture.Active?.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none",
        _ => throw new ArgumentException(facade),
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void A_change_made_in_one_host_stays_in_that_host(string facade)
    {
        using var first = new EngineHost();
        // Taken before the change, as the value a fresh host must show.
        var untouched = Read(facade);
        Change(facade);
        first.Step();
        var changed = Read(facade);
        // Guards the test itself: if the change had no visible effect, the comparisons below would
        // prove nothing.
        Assert.NotEqual(untouched, changed);

        using (new EngineHost())
            Assert.Equal(untouched, Read(facade));

        // With the second host disposed, the first must work on and still show its own changed
        // value.
        first.Step();
        Assert.Equal(changed, Read(facade));
    }

    [Fact]
    public async Task Hosts_stepped_on_two_threads_at_once_keep_their_own_scene_and_log()
    {
        // Holds each thread until both have a host and a camera, so that the 50 frames of the two
        // run side by side instead of one after the other.
        using var start = new Barrier(2);
        string Run(string name)
        {
            // Capture and host are created on the thread that uses them, so each run has its own
            // pair.
            using var capture = new LogCapture();
            Log.ConsoleWriter = null;
            using var host = new EngineHost(new EngineOptions { FrameDelta = 0.02 });
            new SceneObject(name) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            start.SignalAndWait();
            for (var i = 0; i < 50; i++)
            {
                host.Step();
                Log.Info(name + " " + Camera.Main!.Name + " " + Camera.AllEnabled.Count);
            }
            // Equal messages collapse into one, so 50 clean frames give "left left 1". A single
            // frame that saw the other host's camera would add a second entry, such as "left left
            // 2".
            return string.Join(",", capture.Messages.Distinct());
        }

        // LongRunning asks for a dedicated thread, because each run blocks at the barrier until
        // the other arrives.
        var left = Task.Factory.StartNew(() => Run("left"), TaskCreationOptions.LongRunning);
        var right = Task.Factory.StartNew(() => Run("right"), TaskCreationOptions.LongRunning);

        Assert.Equal("left left 1", await left);
        Assert.Equal("right right 1", await right);
    }

    [Fact]
    public void A_thread_started_by_a_test_reports_into_that_tests_capture()
    {
        using var capture = new LogCapture();
        Log.ConsoleWriter = null;
        var worker = new Thread(() => Log.Warning("from the worker"));
        worker.Start();
        // Joining first ensures the message has been logged before the capture is read.
        worker.Join();

        Assert.Equal(["from the worker"], capture.Messages);
    }
}

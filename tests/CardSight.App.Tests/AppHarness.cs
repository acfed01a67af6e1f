/*
 * Builds one running application per test in temporary folders and takes it down again. The
 * constructor writes the prefabs the first scene needs, resets the process-wide statics, then
 * creates the platform and host, and only then the first scene, followed by one frame. Tests drive
 * it through Dispatch and Step and read the outcome from Capture or the data folder. As the
 * statics are shared by the process, a second harness may be made only after the first is
 * disposed.
 */
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App.Tests;

/// <summary>
/// A fresh application in a headless host: its own data folder and resource folder (templates and
/// clips written by the test), the first scene, and helpers to step frames and look at the log.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public AppHarness(bool startApp = true, bool debug = false, Action<AppHarness>? beforeStart = null, IInputSource? input = null)
    {
        DataDir = Directory.CreateTempSubdirectory("cardsight-app-data-").FullName;
        ResourceDir = Directory.CreateTempSubdirectory("cardsight-app-res-").FullName;
        WriteResource("Prefabs/AudioListener.json", """{ "name": "AudioListener", "components": [ { "type": "AudioListener" }, { "type": "AudioListenerBehaviour" } ] }""");
        WriteResource("Prefabs/DeepLinks.json", """{ "name": "DeepLinks", "components": [ { "type": "Text" }, { "type": "ProcessDeepLinkMngr", "debug": "#" } ] }""");
        Capture = new LogCapture();
        Log.ConsoleWriter = null;
        // Clears what an earlier harness left in the statics. This must come before the host and
        // the first scene are made, because those fill them again.
        AppStatics.Reset();
        FrameworkStatics.Reset();
        EngineStatics.Reset();
        MainContextView.IsDebug = debug;
        Platform = new HeadlessPlatform(DataDir);
        Host = new EngineHost(new EngineOptions { DataPath = DataDir, ResourceRoot = ResourceDir, Platform = Platform, Input = input });
        // Runs with Host and Platform set but Root still null, so files and settings written here
        // are in place when the first scene starts.
        beforeStart?.Invoke(this);
        if (startApp)
        {
            Root = FirstScene.Create();
            Host.Step();
        }
    }

    public string DataDir { get; }
    public string ResourceDir { get; }
    public EngineHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public LogCapture Capture { get; }
    public SceneObject? Root { get; }

    public MainContextRoot Context => (MainContextRoot)MainContextView.instance!.context!;

    public IEventDispatcher Dispatcher => Context.dispatcher;

    public void Dispatch(EventGlobal e, object? data = null) => Dispatcher.Dispatch(EventKey.Boxed(e), data);

    public void Step(int frames = 1) => Host.Run(frames);

    public void WriteResource(string relativePath, string text)
    {
        var f = Path.Combine(ResourceDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
        // Host is still null while the constructor writes its own two prefabs. Later writes clear
        // the cache so that the next load reads the new file.
        Host?.Resources.ClearCache();
    }

    /// <summary>A short tone as a WAV clip at a resource path (seconds long).</summary>
    public void WriteClip(string resourcePath, float seconds)
    {
        var rate = 8000;
        // Half a second gives 8000 * 0.5 = 4000 samples; a fraction of a sample is cut off.
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.3f);
        var f = Path.Combine(ResourceDir, resourcePath + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, WavFile.Write(samples, 1, rate));
        Host?.Resources.ClearCache();
    }

    public IReadOnlyList<string> Errors => Capture.Of(LogLevel.Error).ToList();

    public void Dispose()
    {
        Host.Dispose();
        AppStatics.Reset();
        FrameworkStatics.Reset();
        Capture.Dispose();
        Directory.Delete(DataDir, true);
        Directory.Delete(ResourceDir, true);
    }
}

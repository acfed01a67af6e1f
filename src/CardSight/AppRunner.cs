using CardSight.App;
using CardSight.Desktop;
using CardSight.Engine;

namespace CardSight;

/// <summary>
/// Runs the application: one engine host, the first scene, and the frame loop paced at the target
/// frame rate (headless too, so that work on other threads keeps its real relation to the frames).
/// </summary>
public static class AppRunner
{
    public static int Run(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", Environment.GetEnvironmentVariable("OPENCV_LOG_LEVEL") ?? "ERROR");
        var dataDir = DataFolders.Data(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }
        var platform = new DesktopPlatform(dataDir, options.DeepLink ?? string.Empty);
        var headless = options.Headless;
        ScriptProgram? script = null;
        if (options.Script != null)
        {
            try
            {
                script = ScriptProgram.Load(options.Script);
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        using var session = DesktopSession.Open(new DesktopOptions(), headless);
        // A script drives a virtual pointer and keyboard, with or without a window.
        var virtualInput = session.Headless || script != null ? new VirtualInput() : null;
        var demoWritten = true;
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                DataPath = dataDir,
                Platform = platform,
                FrameDelta = null,
                Clock = new StopwatchClock(),
                Renderer = session.Window,
                Input = (IInputSource?)virtualInput ?? session.Input,
                AudioOutput = session.Audio,
            });
            session.Attach(host);
            using var analytics = AnalyticsRuntime.Configure(DataFolders.State(options.DataDir), dataDir);
            CardSight.Tracking.Components.CameraFrameSource.DefaultCamera = options.Camera;
            FirstScene.Create();
            if (options.Open != null && DesktopSession.OpenTemplate(host, options.Open, out var openError) == null) Log.Error(openError);
            var driver = script != null ? ScriptDriver.Install(host, script, virtualInput!) : null;
            using var demo = options.Demo != null ? Demo.DemoRecorder.Install(host, options.Demo, options.Frames) : null;
            session.Run(host, options.Frames, () => driver is { QuitRequested: true });
            demoWritten = demo?.Finish(Console.Out) ?? true;
            if (options.DumpScene) Console.Out.Write(host.Scene.Dump());
            host.Shutdown();
        }
        finally
        {
            session.Dispose();
            // Camera threads and tracker disposals end on their own once the scene is gone; a process
            // that leaves while one is inside the native vision library can crash on its way out.
            if (!CardSight.Tracking.Components.TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(3)))
                Log.Warning("Tracking workers were still running at exit");
        }
        return demoWritten ? 0 : 1;
    }
}

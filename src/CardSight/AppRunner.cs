using System.Diagnostics;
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
    private const int DefaultFrameRate = 30;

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
        // The app saves at quit what it loaded at start; while it runs, no other writer may change the store.
        using var folderLock = SettingsFolderLock.HoldForApp(dataDir, TimeSpan.FromSeconds(5), out var folderBusy);
        var platform = new DesktopPlatform(dataDir, options.DeepLink ?? string.Empty);
        var headless = options.Headless;
        if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Warning("No display found; running headless");
            headless = true;
        }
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

        DesktopBackend? window = null;
        IAudioOutput? audio = null;
        if (!headless)
        {
            window = DesktopBackend.TryOpen(new DesktopOptions(), out var reason);
            if (window == null)
            {
                Log.Warning($"The window could not open ({reason}); running headless");
            }
            else
            {
                audio = RaylibAudioOutput.TryOpen(out var audioReason);
                if (audio == null) Log.Warning($"No sound device ({audioReason}); running without sound");
            }
        }
        // A script drives a virtual pointer and keyboard, with or without a window.
        var virtualInput = window == null || script != null ? new VirtualInput() : null;
        var demoWritten = true;
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                DataPath = dataDir,
                Platform = platform,
                FrameDelta = null,
                Clock = new StopwatchClock(),
                Renderer = window,
                Input = (IInputSource?)virtualInput ?? new DesktopInput(),
                AudioOutput = audio,
            });
            if (folderLock == null)
            {
                host.Settings.TurnSavingOff(folderBusy);
                Log.Warning($"Settings will not be saved this run: {folderBusy}");
            }
            window?.ReportScreen(host);
            // The measurer is the host's: set it once the host exists.
            if (window != null) Text.Measurer = window.TextMeasurer;
            using var analytics = AnalyticsRuntime.Configure(DataFolders.State(options.DataDir), dataDir);
            CardSight.Tracking.Components.CameraFrameSource.DefaultCamera = options.Camera;
            DesktopMedia.Install(dataDir, DataFolders.State(options.DataDir), options.Camera);
            FirstScene.Create();
            if (options.Open != null) OpenTemplate(options.Open);
            var driver = script != null ? ScriptDriver.Install(host, script, virtualInput!) : null;
            using var demo = options.Demo != null ? Demo.DemoRecorder.Install(host, options.Demo, options.Frames) : null;
            RunLoop(host, options, platform, window, driver);
            demoWritten = demo?.Finish(Console.Out) ?? true;
            if (options.DumpScene) Console.Out.Write(host.Scene.Dump());
            host.Shutdown();
        }
        finally
        {
            window?.Dispose();
            // Camera threads and tracker disposals end on their own once the scene is gone; a process
            // that leaves while one is inside the native vision library can crash on its way out.
            if (!CardSight.Tracking.Components.TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(3)))
                Log.Warning("Tracking workers were still running at exit");
        }
        return demoWritten ? 0 : 1;
    }

    private static void OpenTemplate(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Log.Error($"--open {path}: no template at this resource path");
            return;
        }
        template.Instantiate().Name = UIScreenResourcePath.GetFileName(path);
    }

    private static void RunLoop(EngineHost host, RunOptions options, DesktopPlatform platform, DesktopBackend? window, ScriptDriver? driver)
    {
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        while (!platform.QuitRequested && driver is not { QuitRequested: true } && window is not { CloseRequested: true }
               && (options.Frames is not { } n || host.Time.FrameCount < n))
        {
            host.Step();
            // A window waits for its own frame time when it presents the frame.
            if (window != null) continue;
            var rate = host.Screen.TargetFrameRate > 0 ? host.Screen.TargetFrameRate : DefaultFrameRate;
            next += 1.0 / rate;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // far behind: do not sprint to catch up
        }
    }
}

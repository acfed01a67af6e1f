using System.Globalization;
using System.Runtime.InteropServices;
using CardSight.App;
using CardSight.Desktop;
using CardSight.Engine;
using CardSight.Links;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight;

/// <summary>
/// Runs the application: one engine host on a desktop session (a window, or headless), the first
/// scene, and the session's paced frame loop until the window closes, the frames asked for have
/// run, or the process is asked to stop (Ctrl+C, SIGTERM).
/// </summary>
public static class AppRunner
{
    /// <summary>The stored setting that simulates a notch when the command line names none ("X,Y,W,H").</summary>
    public const string SafeAreaSetting = "SafeAreaOverride";

    public static int Run(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A demo keeps its own data beside its pictures: it never touches the user's collection, settings or analytics.
        var dataOption = options.DataDir ?? (options.Demo != null ? Path.Combine(options.Demo, "data") : null);
        var dataDir = DataFolders.Data(dataOption);
        if (options.Demo != null && options.DataDir == null)
        {
            // Nor the user's cloud copy or analytics collector, which the environment may name.
            Environment.SetEnvironmentVariable(ServiceSettings.EnvironmentVariableOf(MainContextRoot.CloudFolderSetting), null);
            Environment.SetEnvironmentVariable(CardSight.Analytics.AnalyticsEndpointSetting.EnvironmentVariable, null);
        }
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--data-dir: cannot use the data folder {dataDir}: {e.Message}");
            return CommandLine.BadInput;
        }
        // One window per data folder: a second window run hands its link to the first and leaves, before
        // it would wait for the folder that the first one holds. Headless runs, demos and runs on a data
        // folder of their own (tests) never take part.
        InstanceChannel? listening = null;
        if (!options.Headless && options.Demo == null && options.DataDir == null && !OperatingSystem.IsWindows()
            && InstanceLink.HandOverToRunning(dataDir, options.DeepLink, out listening))
            return CommandLine.Done;
        using var channel = listening;
        // The app saves at quit what it loaded at start; while it runs, no other writer may change the store.
        using var folderLock = SettingsFolderLock.HoldForApp(dataDir, TimeSpan.FromSeconds(5), out var folderBusy);
        ScriptProgram? script = null;
        if (options.Script != null)
        {
            try
            {
                script = ScriptProgram.Load(options.Script);
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message.ReplaceLineEndings(" "));
                return CommandLine.BadInput;
            }
        }
        if (NativeLibraries.CheckVision() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return CommandLine.Failed;
        }
        if (options.Camera != null && CameraProblem(options.Camera) is { } cameraProblem)
        {
            Console.Error.WriteLine($"--camera {options.Camera}: {cameraProblem}; --camera sim shows the simulated desk");
            return CommandLine.Failed;
        }

        using var stop = new StopSignals();
        var platform = new DesktopPlatform(dataDir, options.DeepLink ?? string.Empty);
        using var session = DesktopSession.Open(new DesktopOptions(), options.Headless);
        // A script drives a virtual pointer and keyboard, with or without a window.
        var virtualInput = session.Headless || script != null ? new VirtualInput() : null;
        var result = CommandLine.Done;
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
            if (folderLock == null)
            {
                host.Settings.TurnSavingOff(folderBusy);
                Log.Warning($"Settings will not be saved this run: {folderBusy}");
            }
            session.Attach(host);
            ApplySafeArea(host, options.SafeArea);
            using var analytics = AnalyticsRuntime.Configure(DataFolders.State(dataOption), dataDir);
            // The user's stored choice unless this run names one; a stored camera that is gone shows the desk with a notice.
            var stored = host.Settings.GetString(CameraChoices.SettingKey, string.Empty);
            CameraFrameSource.DefaultCamera = options.Camera ?? (stored.Length > 0 ? stored : CameraFrameSource.SimulatedCamera);
            DesktopMedia.Install(dataDir, DataFolders.State(dataOption), CameraFrameSource.DefaultCamera);
            FirstScene.Create();
            if (options.LogGestures) GestureLogger.Create();
            // Templates opened before the application has read its first text name localising components.
            ComponentRegistry.Register(typeof(CardSight.Localization.LocalizedText));
            if (options.Open != null && DesktopSession.OpenTemplate(host, options.Open, out var openError) == null)
            {
                Console.Error.WriteLine(openError);
                host.Shutdown();
                return CommandLine.Failed;
            }
            var driver = script != null ? ScriptDriver.Install(host, script, virtualInput!) : null;
            using var demo = options.Demo != null ? Demo.DemoRecorder.Install(host, options.Demo, options.Frames) : null;
            var cards = new FoundCards(host);
            CameraFallbackNotice.Install(host);
            VideoDropIntake.Install();
            if (!OperatingSystem.IsWindows()) InstanceLink.Install(host, platform, session.Window, channel);
            if (session.Headless && options.Frames == null && driver == null)
                Log.Info("Running headless (no window); Ctrl+C or SIGTERM stops it, --frames N stops after N frames");
            var frames = session.Run(host, options.Frames, () => stop.Requested || driver is { QuitRequested: true });
            if (stop.Signal is { } signal)
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Stopped by {signal} after {frames} frames; cards found: {cards.Count}"));
            if (demo != null && !demo.Finish(Console.Out)) result = CommandLine.Failed;
            if (options.DumpScene) Console.Out.Write(host.Scene.Dump());
            host.Shutdown();
        }
        finally
        {
            session.Dispose();
            // Camera threads and tracker disposals end on their own once the scene is gone; a process
            // that leaves while one is inside the native vision library can crash on its way out.
            if (!TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(3)))
                Log.Warning("Tracking workers were still running at exit");
        }
        return result;
    }

    /// <summary>The command line's safe area (checked when it was parsed), else the stored setting's; a bad setting is reported and the whole window stays safe.</summary>
    private static void ApplySafeArea(EngineHost host, Rect? fromCommandLine)
    {
        if (fromCommandLine is { } r)
        {
            host.Screen.SafeAreaOverride = r;
            return;
        }
        var text = host.Settings.GetString(SafeAreaSetting);
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            host.Screen.SafeAreaOverride = ScreenState.ParseSafeArea(text);
        }
        catch (FormatException e)
        {
            Log.Warning($"Setting {SafeAreaSetting} ignored: {e.Message}");
        }
    }

    /// <summary>Why the camera asked for cannot be opened, or null when it opens (it is closed again; the scene opens its own).</summary>
    private static string? CameraProblem(string camera)
    {
        // The desk is always there; only its seed can be wrong, which opening it would find slowly.
        if (camera == CameraFrameSource.SimulatedCamera) return null;
        try
        {
            using var source = FrameSources.Open(camera, AssetFolders.Cards, pacedFiles: false);
            return null;
        }
        catch (FrameSourceException e)
        {
            return e.Message;
        }
    }

    /// <summary>Ctrl+C and SIGTERM end the run after the frame in progress, so settings are saved and a recording finished.</summary>
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration[] registrations;
        private volatile string? signal;

        public StopSignals()
        {
            registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
        }

        public bool Requested => signal != null;

        public string? Signal => signal;

        private void Handle(PosixSignalContext context)
        {
            // A second signal while the run is already ending takes the default way out.
            if (signal != null) return;
            signal = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
            context.Cancel = true;
        }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    /// <summary>The cards recognised during the run, for the summary of a run that was stopped.</summary>
    private sealed class FoundCards
    {
        private const int EveryFrames = 5;
        private readonly HashSet<string> names = new(StringComparer.Ordinal);
        private readonly EngineHost host;

        public FoundCards(EngineHost host)
        {
            this.host = host;
            host.AddFrameHook(FramePhase.PostRender, Look);
        }

        public int Count => names.Count;

        private void Look()
        {
            if (host.Time.FrameCount % EveryFrames != 0) return;
            foreach (var target in EngineObject.FindObjectsOfType<ImageTargetController>())
                if (target.IsTracked && target.TargetName.Length > 0) names.Add(target.TargetName);
        }
    }
}

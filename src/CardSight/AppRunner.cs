using System.Diagnostics;
using CardSight.App;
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
        var platform = new DesktopPlatform(dataDir, options.DeepLink ?? string.Empty);
        var headless = options.Headless;
        if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Warning("No display found; running headless");
            headless = true;
        }
        using var host = new EngineHost(new EngineOptions
        {
            DataPath = dataDir,
            Platform = platform,
            FrameDelta = null,
            Clock = new StopwatchClock(),
        });
        FirstScene.Create();
        RunLoop(host, options, platform);
        if (options.DumpScene) Console.Out.Write(host.Scene.Dump());
        host.Shutdown();
        return 0;
    }

    private static void RunLoop(EngineHost host, RunOptions options, DesktopPlatform platform)
    {
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        while (!platform.QuitRequested && (options.Frames is not { } n || host.Time.FrameCount < n))
        {
            host.Step();
            var rate = host.Screen.TargetFrameRate > 0 ? host.Screen.TargetFrameRate : DefaultFrameRate;
            next += 1.0 / rate;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // far behind: do not sprint to catch up
        }
    }
}

/*
 * Defines the command line and turns it into work. Running without a subcommand copies the parsed
 * options into a RunOptions and hands it to AppRunner.Run, while a subcommand runs its own action
 * instead. Main only assembles this tree; args are first looked at in the closing
 * CommandLine.Invoke call, whose result becomes the process exit code.
 */
using System.CommandLine;
using CardSight.Commands;

namespace CardSight;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "no window and no audio device: null backends, the same frame loop" };
        var frames = CommandLine.FrameCount("--frames", "stop after N frames", 0);
        var dataDir = new Option<string?>("--data-dir") { Description = "persistent data folder (default: $XDG_DATA_HOME/cardsight)" };
        var dumpScene = new Option<bool>("--dump-scene") { Description = "print the scene tree at exit, one object per line" };
        var camera = new Option<string?>("--camera") { Description = "frame source: sim[:SEED], webcam[:N] or file:PATH (default: the simulated desk)" };
        var script = new Option<string?>("--script") { Description = "scripted input file: taps, drags, keys, waits, screenshots by frame" };
        var open = new Option<string?>("--open") { Description = "create a template at start, by resource path (e.g. Prefabs/Dev/WidgetGallery)" };
        // DesktopEntry.Text writes this name into the Exec line as "--deeplink %u", so renaming
        // the option would break link opening from desktop entries already installed.
        var deeplink = new Option<string?>("--deeplink") { Description = "deliver a deep link at launch" };
        var demo = new Option<string?>("--demo") { Description = "headless demo: write screenshots and a video into this folder" };
        var logGestures = new Option<bool>("--log-gestures") { Description = "log every gesture event with its model" };
        var safeArea = CommandLine.SafeArea("--safe-area", "simulate a notch: the safe area in pixels from the top-left (default: the setting SafeAreaOverride, else the whole window)");

        var root = new RootCommand("CardSight: augmented-reality viewer for printed picture cards");
        // An option declared above but left out of this array is unknown to the parser, and
        // passing it is then an error.
        foreach (var o in new Option[] { headless, frames, dataDir, dumpScene, camera, script, open, deeplink, demo, logGestures, safeArea })
            root.Options.Add(o);
        // Values are looked up by option object, not by name. For example, "--headless --deeplink
        // X" gives Headless true and DeepLink "X", while Camera, Script and Open stay null and
        // DumpScene false.
        root.SetAction(r =>
        {
            return AppRunner.Run(new RunOptions
            {
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                DataDir = r.GetValue(dataDir),
                DumpScene = r.GetValue(dumpScene),
                Camera = r.GetValue(camera),
                Script = r.GetValue(script),
                Open = r.GetValue(open),
                DeepLink = r.GetValue(deeplink),
                Demo = r.GetValue(demo),
                LogGestures = r.GetValue(logGestures),
                SafeArea = r.GetValue(safeArea),
            });
        });
        root.Subcommands.Add(PrefsCommand.Create());
        root.Subcommands.Add(TargetsCommand.Create());
        root.Subcommands.Add(TrackCommand.Create());
        root.Subcommands.Add(CardsCommand.Create());
        root.Subcommands.Add(AnalyticsCommand.Create());
        root.Subcommands.Add(DesktopEntryCommand.CreateInstall());
        root.Subcommands.Add(DesktopEntryCommand.CreateUninstall());
        // Options, action and subcommands must all be attached before this point, since parsing
        // happens here.
        return CommandLine.Invoke(root, args, Console.Error);
    }
}

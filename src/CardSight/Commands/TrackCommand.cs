/*
 * Builds the `track` command, which gathers its options into a TrackOptions and hands the run to
 * TrackTool. While the tracker runs, SIGINT and SIGTERM are caught and turned into a cancelled
 * token, so the run can end in order. The value TrackTool returns is the exit code.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using CardSight.Tracking.Components;
using CardSight.Tracking.Tools;
using CardSight.Tracking.Vision;

namespace CardSight.Commands;

/// <summary>`cardsight track`: the tracker on a camera or picture, one JSON line per event and tracked card.</summary>
public static class TrackCommand
{
    public static Command Create()
    {
        var camera = new Option<string>("--camera") { Description = "frame source: " + FrameSources.Usage, DefaultValueFactory = _ => "sim" };
        var targets = new Option<string>("--targets") { Description = "folder of .etd target data files", DefaultValueFactory = _ => AssetFolders.StreamingAssets };
        var cards = new Option<string>("--cards") { Description = "card pictures for the simulated desk", DefaultValueFactory = _ => AssetFolders.Cards };
        var frames = CommandLine.FrameCount("--frames", "stop after N frames (default: until the source ends, Ctrl+C or SIGTERM)", 1);
        var loop = new Option<bool>("--loop") { Description = "play a video file again from its start when it ends, until --frames or a stop" };
        var image = new Option<string?>("--image") { Description = "run once on this still picture instead of a camera" };
        var fov = new Option<double>("--fov") { Description = "horizontal field of view of the camera in degrees", DefaultValueFactory = _ => CameraIntrinsics.DefaultFieldOfViewDegrees };
        var track = new Command("track", "run the card tracker and print JSON lines: found, lost and pose events with corners, then a summary");
        foreach (var o in new Option[] { camera, targets, cards, frames, loop, image, fov })
            track.Options.Add(o);
        track.SetAction(r =>
        {
            // Comes before the signal handlers are registered, so a missing library ends the
            // command without touching signal handling.
            if (NativeLibraries.CheckVision() is { } missing)
            {
                Console.Error.WriteLine(missing);
                return CommandLine.Failed;
            }
            // Declared before the two registrations and therefore disposed after them. In the
            // other order a late signal could call Cancel on a disposed source.
            using var cancel = new CancellationTokenSource();
            void Stop(PosixSignalContext context)
            {
                // The first Ctrl+C or SIGTERM ends the run with its summary; a second one ends the process as usual.
                if (cancel.IsCancellationRequested) return;
                // Setting Cancel suppresses the signal's default action, which would end the
                // process at once. On a second signal the handler returns before this line, so the
                // default action takes place.
                context.Cancel = true;
                cancel.Cancel();
            }
            // The runtime calls the handler on another thread, so the tracker learns of the stop
            // through the token alone. The discarding of the registration at the end of the action
            // restores the usual behaviour.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            // The call is synchronous, so the registrations and the token source stay alive for
            // the whole run.
            return TrackTool.Run(new TrackOptions
            {
                Camera = r.GetValue(camera)!,
                TargetsDirectory = r.GetValue(targets)!,
                CardsDirectory = r.GetValue(cards)!,
                Frames = r.GetValue(frames),
                Loop = r.GetValue(loop),
                Image = r.GetValue(image),
                FieldOfViewDegrees = r.GetValue(fov),
            }, Console.Out, Console.Error, cancel.Token);
        });
        return track;
    }
}

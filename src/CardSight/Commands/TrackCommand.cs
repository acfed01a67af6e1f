using System.CommandLine;
using CardSight.Tracking.Tools;
using CardSight.Tracking.Vision;

namespace CardSight.Commands;

/// <summary>`cardsight track`: the tracker on a camera or picture, one JSON line per event and tracked card.</summary>
public static class TrackCommand
{
    public static Command Create()
    {
        var camera = new Option<string>("--camera") { Description = "frame source: " + FrameSources.Usage, DefaultValueFactory = _ => "sim" };
        var targets = new Option<string>("--targets") { Description = "folder of .etd target data files", DefaultValueFactory = _ => Path.Combine("assets", "StreamingAssets") };
        var cards = new Option<string>("--cards") { Description = "card pictures for the simulated desk", DefaultValueFactory = _ => Path.Combine("assets", "Cards") };
        var frames = new Option<int?>("--frames") { Description = "stop after N frames (default: until the source ends or Ctrl+C)" };
        var image = new Option<string?>("--image") { Description = "run once on this still picture instead of a camera" };
        var fov = new Option<double>("--fov") { Description = "horizontal field of view of the camera in degrees", DefaultValueFactory = _ => CameraIntrinsics.DefaultFieldOfViewDegrees };
        var track = new Command("track", "run the card tracker and print JSON lines: found, lost and pose events with corners, then a summary");
        foreach (var o in new Option[] { camera, targets, cards, frames, image, fov })
            track.Options.Add(o);
        track.SetAction(r =>
        {
            using var cancel = new CancellationTokenSource();
            ConsoleCancelEventHandler stop = (_, e) =>
            {
                // The first Ctrl+C ends the run with its summary; a second one kills the process as usual.
                if (cancel.IsCancellationRequested) return;
                e.Cancel = true;
                cancel.Cancel();
            };
            Console.CancelKeyPress += stop;
            try
            {
                return TrackTool.Run(new TrackOptions
                {
                    Camera = r.GetValue(camera)!,
                    TargetsDirectory = r.GetValue(targets)!,
                    CardsDirectory = r.GetValue(cards)!,
                    Frames = r.GetValue(frames),
                    Image = r.GetValue(image),
                    FieldOfViewDegrees = r.GetValue(fov),
                }, Console.Out, Console.Error, cancel.Token);
            }
            finally
            {
                Console.CancelKeyPress -= stop;
            }
        });
        return track;
    }
}

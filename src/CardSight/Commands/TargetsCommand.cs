/*
 * Builds the `targets` command tree, whose two actions check for the native vision library before
 * any picture is touched. A missing library ends either action with its message on stderr and exit
 * code 1. Otherwise `build` hands its parsed values straight to TargetsTool, while `rate` goes
 * through a local step that can also draw an overlay picture once the rating has succeeded.
 */
using System.CommandLine;
using CardSight.Tracking.Tools;
using CardSight.Tracking.Vision;

namespace CardSight.Commands;

/// <summary>`cardsight targets build|rate`: target data from card pictures, and ratings before printing.</summary>
public static class TargetsCommand
{
    public static Command Create()
    {
        var targets = new Command("targets", "build and rate target data of card pictures");

        var buildPictures = new Argument<string[]>("pictures") { Description = "card pictures (PNG, JPEG) or folders of them; each target is named after its file", Arity = ArgumentArity.OneOrMore };
        // The factory supplies a folder when the option is left out, which is why the build action
        // reads this value with `!`.
        var output = new Option<string>("--output", "-o") { Description = "folder for the .etd files", DefaultValueFactory = _ => CardSight.Tracking.Components.AssetFolders.StreamingAssets };
        var width = new Option<float>("--width") { Description = "printed card width in metres", DefaultValueFactory = _ => TargetBuilder.DefaultPhysicalWidth };
        var build = new Command("build", "write one .etd target data file per picture, with its rating");
        build.Arguments.Add(buildPictures);
        build.Options.Add(output);
        build.Options.Add(width);
        build.SetAction(r => NativeLibraries.CheckVision() is { } missing ? Missing(missing) : TargetsTool.Build(r.GetValue(buildPictures) ?? [], r.GetValue(output)!, r.GetValue(width), Console.Out, Console.Error, Console.Error, !Console.IsErrorRedirected));

        var ratePictures = new Argument<string[]>("pictures") { Description = "card pictures (PNG, JPEG) or folders of them", Arity = ArgumentArity.OneOrMore };
        var rate = new Command("rate", "print a 0-100 rating per picture with the reasons: feature count, spread, repetition, contrast");
        var overlay = new Option<string?>("--overlay") { Description = "write the picture with its features and plain areas drawn over it to this PNG (one picture only)", HelpName = "OUT.png" };
        rate.Arguments.Add(ratePictures);
        rate.Options.Add(overlay);
        rate.SetAction(r => NativeLibraries.CheckVision() is { } missing ? Missing(missing) : Rate(r.GetValue(ratePictures) ?? [], r.GetValue(overlay)));

        targets.Subcommands.Add(build);
        targets.Subcommands.Add(rate);
        return targets;
    }

    private static int Rate(string[] pictures, string? overlay)
    {
        if (overlay == null) return TargetsTool.Rate(pictures, Console.Out, Console.Error);
        // A folder is one argument but may hold many pictures, so counting arguments is not
        // enough. Checked before rating: `rate a.png b.png --overlay o.png` has length 2, so it
        // prints no rating and exits with 2.
        if (pictures.Length != 1 || Directory.Exists(pictures[0]))
        {
            Console.Error.WriteLine("--overlay draws over one picture; give exactly one picture file");
            return CommandLine.BadInput;
        }
        // Rating comes first and its exit code wins: unless it is Done, no overlay is drawn.
        var code = TargetsTool.Rate(pictures, Console.Out, Console.Error);
        if (code != CommandLine.Done) return code;
        try
        {
            using var picture = TargetBuilder.LoadPicture(pictures[0]);
            using var drawn = TargetRater.Overlay(picture);
            // Encoded in memory first, so a drawing or encoding exception leaves the output path
            // untouched.
            OpenCvSharp.Cv2.ImEncode(".png", drawn, out var png);
            CardSight.Engine.AtomicFile.WriteAllBytes(overlay, png);
            Console.Out.WriteLine($"overlay: {overlay}");
            return CommandLine.Done;
        }
        catch (Exception e) when (e is TargetDataException or IOException or UnauthorizedAccessException or OpenCvSharp.OpenCVException)
        {
            // Line breaks in the message become spaces to keep the error on one line. The rating
            // is already printed by now, yet the exit code is 1.
            Console.Error.WriteLine($"--overlay {overlay}: {e.Message.ReplaceLineEndings(" ")}");
            return CommandLine.Failed;
        }
    }

    private static int Missing(string message)
    {
        Console.Error.WriteLine(message);
        return CommandLine.Failed;
    }
}

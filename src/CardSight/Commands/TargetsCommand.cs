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
        var output = new Option<string>("--output", "-o") { Description = "folder for the .etd files", DefaultValueFactory = _ => CardSight.Tracking.Components.AssetFolders.StreamingAssets };
        var width = new Option<float>("--width") { Description = "printed card width in metres", DefaultValueFactory = _ => TargetBuilder.DefaultPhysicalWidth };
        var build = new Command("build", "write one .etd target data file per picture, with its rating");
        build.Arguments.Add(buildPictures);
        build.Options.Add(output);
        build.Options.Add(width);
        build.SetAction(r => NativeLibraries.CheckVision() is { } missing ? Missing(missing) : TargetsTool.Build(r.GetValue(buildPictures) ?? [], r.GetValue(output)!, r.GetValue(width), Console.Out, Console.Error, !Console.IsErrorRedirected));

        var ratePictures = new Argument<string[]>("pictures") { Description = "card pictures (PNG, JPEG) or folders of them", Arity = ArgumentArity.OneOrMore };
        var rate = new Command("rate", "print a 0-100 rating per picture with the reasons: feature count, spread, repetition, contrast");
        rate.Arguments.Add(ratePictures);
        rate.SetAction(r => NativeLibraries.CheckVision() is { } missing ? Missing(missing) : TargetsTool.Rate(r.GetValue(ratePictures) ?? [], Console.Out));

        targets.Subcommands.Add(build);
        targets.Subcommands.Add(rate);
        return targets;
    }

    private static int Missing(string message)
    {
        Console.Error.WriteLine(message);
        return CommandLine.Failed;
    }
}

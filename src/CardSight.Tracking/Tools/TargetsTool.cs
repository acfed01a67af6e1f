using System.Globalization;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tools;

/// <summary>Building target data from card pictures, and rating pictures before they are printed.</summary>
public static class TargetsTool
{
    /// <summary>A card wider than this is a poster or a typing slip (1e39 parses as infinity).</summary>
    private const float MaxPhysicalWidth = 10f;

    /// <summary>
    /// Builds one target data file per picture into <paramref name="outputDirectory"/>, named after the picture,
    /// with a progress bar on <paramref name="progress"/>. A picture that fails is reported on <paramref name="errors"/>
    /// in one line and skipped; the result is 1 if any failed.
    /// </summary>
    public static int Build(IReadOnlyList<string> pictures, string outputDirectory, float physicalWidth, TextWriter output, TextWriter errors, TextWriter progress, bool progressInPlace)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (GivenPictures(pictures, errors) is not { } files) return 2;
        if (!(physicalWidth > 0 && physicalWidth <= MaxPhysicalWidth))
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the printed width must be a positive number of metres up to {MaxPhysicalWidth}, not {physicalWidth}"));
            return 2;
        }
        try
        {
            Directory.CreateDirectory(outputDirectory);
            // A folder that takes no file fails every picture alike; better said once, before the work.
            var probe = Path.Combine(outputDirectory, "." + Guid.NewGuid().ToString("N") + ".probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"the output folder '{outputDirectory}' cannot be used: {e.Message.ReplaceLineEndings(" ")}");
            return 2;
        }
        var bar = new ProgressBar(progress, files.Count, progressInPlace);
        var failed = 0;
        var built = new List<TargetData>();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < files.Count; i++)
        {
            var name = Path.GetFileNameWithoutExtension(files[i]);
            bar.Report(i, name);
            // Two pictures of one name would silently overwrite each other's target data.
            if (!names.TryAdd(name, files[i]))
            {
                failed++;
                bar.Interrupt();
                errors.WriteLine($"error: '{files[i]}' and '{names[name]}' would both be target '{name}'; rename one");
                continue;
            }
            try
            {
                using var picture = TargetBuilder.LoadPicture(files[i]);
                var data = TargetBuilder.Build(name, picture, physicalWidth);
                var rating = TargetRater.Rate(picture);
                var path = Path.Combine(outputDirectory, name + TargetDataFile.Extension);
                TargetDataFile.Write(path, data);
                built.Add(data);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}: {data.FeatureCount} features, rating {rating.Score}/100{(rating.IsAcceptable ? "" : " (weak: run 'targets rate' for the reasons)")}"));
            }
            catch (TargetDataException e)
            {
                failed++;
                bar.Interrupt();
                errors.WriteLine("error: " + e.Message.ReplaceLineEndings(" "));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or OpenCvSharp.OpenCVException)
            {
                // One picture that cannot be written or processed is reported and the batch goes on.
                failed++;
                bar.Interrupt();
                errors.WriteLine($"error: '{files[i]}': {e.Message.ReplaceLineEndings(" ")}");
            }
        }
        bar.Report(files.Count, "done");
        bar.Finish();
        WarnAlike(built, output);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Prints the rating of every picture with its reasons; a picture that cannot be read is reported on
    /// <paramref name="errors"/> in one line. The result is 1 if a picture could not be read.
    /// </summary>
    public static int Rate(IReadOnlyList<string> pictures, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (GivenPictures(pictures, errors) is not { } files) return 2;
        var failed = 0;
        var looks = new List<TargetData>();
        foreach (var file in files)
        {
            try
            {
                using var picture = TargetBuilder.LoadPicture(file);
                var r = TargetRater.Rate(picture);
                var name = Path.GetFileNameWithoutExtension(file);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {r.Score}/100{(r.IsAcceptable ? "" : " WEAK")}"));
                foreach (var reason in r.Reasons) output.WriteLine("  " + reason);
                if (looks.All(l => l.Name != name)) looks.Add(TargetBuilder.BuildLooks(name, picture));
            }
            catch (TargetDataException e)
            {
                failed++;
                errors.WriteLine("error: " + e.Message.ReplaceLineEndings(" "));
            }
            catch (OpenCvSharp.OpenCVException e)
            {
                failed++;
                errors.WriteLine($"error: '{file}': {e.Message.ReplaceLineEndings(" ")}");
            }
        }
        WarnAlike(looks, output);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Names every pair of pictures the tracker may take for each other, once, with how alike they look.</summary>
    private static void WarnAlike(IReadOnlyList<TargetData> targets, TextWriter output)
    {
        var seen = new HashSet<(string, string)>();
        foreach (var p in TargetSimilarity.FindAlikePairs(targets))
        {
            var key = string.CompareOrdinal(p.Card, p.Target) < 0 ? (p.Card, p.Target) : (p.Target, p.Card);
            if (!seen.Add(key)) continue;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"warning: '{key.Item1}' and '{key.Item2}' are too alike to tell apart at {TargetSimilarity.StatedWidth} pixels wide (likeness {p.Likeness:F2}): the tracker may report neither until it sees them larger; give one of them more detail of its own"));
        }
    }

    /// <summary>The pictures to work on, or null (said on <paramref name="errors"/>) when there are none.</summary>
    private static List<string>? GivenPictures(IReadOnlyList<string> pictures, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var files = ExpandPictures(pictures);
        if (files.Count > 0) return files;
        errors.WriteLine("no pictures given");
        return null;
    }

    /// <summary>Pictures as given; a folder stands for the PNG and JPEG pictures in it.</summary>
    private static List<string> ExpandPictures(IReadOnlyList<string> pictures)
    {
        var files = new List<string>();
        foreach (var p in pictures)
        {
            if (Directory.Exists(p))
            {
                files.AddRange(Directory.GetFiles(p)
                    .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal));
            }
            else
            {
                files.Add(p);
            }
        }
        return files;
    }
}

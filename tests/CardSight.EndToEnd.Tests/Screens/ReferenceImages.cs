using CardSight.Engine;

namespace CardSight.EndToEnd.Tests.Screens;

/// <summary>
/// Committed reference screenshots and the comparison against them: a pixel differs when one of its
/// colour channels is off by more than <see cref="ChannelTolerance"/> levels, and a picture matches
/// while at most <see cref="DifferingShare"/> of its pixels differ (the camera picture behind the
/// screens and text edges move a little between runs; a screen that is missing, moved or
/// restyled changes far more). References are kept at half the window's size (2×2 pixels averaged),
/// and each run's picture is halved the same way before the comparison.
/// </summary>
public static class ReferenceImages
{
    public const int ChannelTolerance = 48;
    public const double DifferingShare = 0.03;

    /// <summary>Set to 1 to write the references from this run instead of comparing.</summary>
    public const string UpdateVariable = "CARDSIGHT_UPDATE_SCREENSHOTS";

    public static string Folder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository not found"), "tests", "CardSight.EndToEnd.Tests", "Screens", "References");
        }
    }

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    /// <summary>Writes a run's picture as the reference, at half size.</summary>
    public static void Write(string actualFile, string referenceFile)
    {
        var (w, h, px) = Half(Png.Decode(File.ReadAllBytes(actualFile)));
        File.WriteAllBytes(referenceFile, Png.Encode(w, h, px, 4, System.IO.Compression.CompressionLevel.SmallestSize));
    }

    private static (int Width, int Height, byte[] Rgba) Half((int Width, int Height, byte[] Rgba) picture)
    {
        var (w, h, src) = picture;
        var (hw, hh) = (w / 2, h / 2);
        var dst = new byte[hw * hh * 4];
        for (var y = 0; y < hh; y++)
            for (var x = 0; x < hw; x++)
                for (var c = 0; c < 4; c++)
                {
                    var i = (((2 * y) * w) + (2 * x)) * 4 + c;
                    dst[(((y * hw) + x) * 4) + c] = (byte)((src[i] + src[i + 4] + src[i + (w * 4)] + src[i + (w * 4) + 4] + 2) / 4);
                }
        return (hw, hh, dst);
    }

    /// <summary>The share of differing pixels, or an explanation when the pictures cannot be compared.</summary>
    public static (double Share, string? Problem) Compare(string referenceFile, string actualFile)
    {
        if (!File.Exists(referenceFile)) return (1, $"no reference {referenceFile} (run with {UpdateVariable}=1 to write it)");
        if (!File.Exists(actualFile)) return (1, $"the run wrote no {actualFile}");
        var (rw, rh, r) = Png.Decode(File.ReadAllBytes(referenceFile));
        var (aw, ah, a) = Half(Png.Decode(File.ReadAllBytes(actualFile)));
        if ((rw, rh) != (aw, ah)) return (1, $"size {aw}×{ah}, reference {rw}×{rh}");
        var differing = 0;
        for (var i = 0; i < r.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(r[i] - a[i]), Math.Max(Math.Abs(r[i + 1] - a[i + 1]), Math.Abs(r[i + 2] - a[i + 2])));
            if (d > ChannelTolerance) differing++;
        }
        return ((double)differing / (rw * rh), null);
    }
}

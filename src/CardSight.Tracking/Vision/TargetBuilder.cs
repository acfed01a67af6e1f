using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>Turns a card picture into target data: features at several scales and two tilted views.</summary>
public static class TargetBuilder
{
    /// <summary>Width of a card printed at 63 mm.</summary>
    public const float DefaultPhysicalWidth = 0.063f;

    /// <summary>Larger pictures are scaled down; nothing is gained above this for a card of a few centimetres.</summary>
    public const int MaxReferenceWidth = 1200;

    private const int Pad = 16;

    public static TargetData BuildFromFile(string picturePath, float physicalWidth = DefaultPhysicalWidth)
    {
        using var gray = LoadGray(picturePath);
        return Build(Path.GetFileNameWithoutExtension(picturePath), gray, physicalWidth);
    }

    /// <summary>Loads a picture as grey or throws a <see cref="TargetDataException"/> that names the file.</summary>
    public static Mat LoadGray(string picturePath)
    {
        ArgumentNullException.ThrowIfNull(picturePath);
        if (!File.Exists(picturePath))
            throw new TargetDataException($"picture '{picturePath}' does not exist");
        var bytes = File.ReadAllBytes(picturePath);
        var gray = Cv2.ImDecode(bytes, ImreadModes.Grayscale);
        if (gray.Empty())
        {
            gray.Dispose();
            throw new TargetDataException($"picture '{picturePath}' is not a picture OpenCV can read (PNG, JPEG, BMP, ...)");
        }
        return gray;
    }

    public static TargetData Build(string name, Mat picture, float physicalWidth = DefaultPhysicalWidth)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        using var gray = ToGray(picture);
        if (gray.Width < 64 || gray.Height < 64)
            throw new TargetDataException($"picture of '{name}' is {gray.Width}x{gray.Height}; a target needs at least 64x64 pixels");
        using var reference = gray.Width > MaxReferenceWidth
            ? gray.Resize(new Size(MaxReferenceWidth, (int)Math.Round(gray.Height * (double)MaxReferenceWidth / gray.Width)), 0, 0, InterpolationFlags.Area)
            : gray.Clone();
        Cv2.ImEncode(".png", reference, out var png, new ImageEncodingParam(ImwriteFlags.PngCompression, 9));
        var sets = new List<FeatureSet>();
        using var orb = FeatureSettings.ForReference(FeatureSettings.FeaturesPerReferenceSet);
        foreach (var w in FeatureSettings.ReferenceWidths)
        {
            var scale = Math.Min(1.0, w / (double)reference.Width);
            sets.Add(Describe(orb, reference, scale, ViewKind.Frontal));
        }
        foreach (var w in FeatureSettings.TiltedWidths)
        {
            var scale = Math.Min(1.0, w / (double)reference.Width);
            sets.Add(Describe(orb, reference, scale, ViewKind.TiltedAboutHorizontal));
            sets.Add(Describe(orb, reference, scale, ViewKind.TiltedAboutVertical));
        }
        return new TargetData(name, physicalWidth, reference.Width, reference.Height, png, sets);
    }

    internal static Mat ToGray(Mat picture)
    {
        var gray = new Mat();
        switch (picture.Channels())
        {
            case 1: picture.CopyTo(gray); break;
            case 3: Cv2.CvtColor(picture, gray, ColorConversionCodes.BGR2GRAY); break;
            case 4: Cv2.CvtColor(picture, gray, ColorConversionCodes.BGRA2GRAY); break;
            default: throw new TargetDataException($"a picture with {picture.Channels()} channels cannot be used");
        }
        return gray;
    }

    /// <summary>
    /// Features of the picture shrunk by <paramref name="scale"/> and, for a tilted view, squashed along one
    /// axis; positions are mapped back into full reference pixels through the inverse of that warp.
    /// </summary>
    private static FeatureSet Describe(ORB orb, Mat reference, double scale, ViewKind view)
    {
        var sx = scale;
        var sy = scale;
        if (view == ViewKind.TiltedAboutHorizontal) sy *= FeatureSettings.TiltShortening;
        if (view == ViewKind.TiltedAboutVertical) sx *= FeatureSettings.TiltShortening;
        var w = Math.Max(8, (int)Math.Round(reference.Width * sx));
        var h = Math.Max(8, (int)Math.Round(reference.Height * sy));
        using var small = reference.Resize(new Size(w, h), 0, 0, InterpolationFlags.Area);
        // A neutral border keeps features near the card's edge, as a desk around the card would.
        using var padded = new Mat();
        Cv2.CopyMakeBorder(small, padded, Pad, Pad, Pad, Pad, BorderTypes.Constant, Scalar.All(128));
        using var desc = new Mat();
        orb.DetectAndCompute(padded, null, out var kps, desc);
        var fx = w / (double)reference.Width;
        var fy = h / (double)reference.Height;
        var n = kps.Length;
        var xs = new float[n];
        var ys = new float[n];
        var sizes = new float[n];
        var angles = new float[n];
        for (var i = 0; i < n; i++)
        {
            xs[i] = (float)Math.Clamp(((kps[i].Pt.X - Pad + 0.5) / fx) - 0.5, -0.5, reference.Width - 0.5);
            ys[i] = (float)Math.Clamp(((kps[i].Pt.Y - Pad + 0.5) / fy) - 0.5, -0.5, reference.Height - 0.5);
            sizes[i] = kps[i].Size;
            angles[i] = kps[i].Angle;
        }
        var bytes = MatBytes.Copy(desc);
        return new FeatureSet((float)scale, view, xs, ys, sizes, angles, bytes);
    }
}

using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>Turns a card picture into target data: features at several scales and two tilted views.</summary>
public static class TargetBuilder
{
    /// <summary>Width of a card printed at 63 mm.</summary>
    public const float DefaultPhysicalWidth = 0.063f;

    /// <summary>
    /// Pictures with a longer side are scaled down to it (the working size); nothing is gained above this for a
    /// card of a few centimetres, and a large photograph would only cost memory and time.
    /// </summary>
    public const int MaxReferenceSide = 1200;


    /// <summary>Width of the colour copy of the picture that whole cards are compared with.</summary>
    public const int ColourReferenceWidth = 120;

    private const int Pad = 16;

    public static TargetData BuildFromFile(string picturePath, float physicalWidth = DefaultPhysicalWidth)
    {
        using var picture = LoadPicture(picturePath);
        return Build(Path.GetFileNameWithoutExtension(picturePath), picture, physicalWidth);
    }

    /// <summary>Loads a picture in colour or throws a <see cref="TargetDataException"/> that names the file.</summary>
    public static Mat LoadPicture(string picturePath) => Load(picturePath, ImreadModes.Color);

    /// <summary>Loads a picture as grey or throws a <see cref="TargetDataException"/> that names the file.</summary>
    public static Mat LoadGray(string picturePath) => Load(picturePath, ImreadModes.Grayscale);

    private static Mat Load(string picturePath, ImreadModes mode)
    {
        ArgumentNullException.ThrowIfNull(picturePath);
        return PictureFile.Decode(picturePath, mode);
    }

    public static TargetData Build(string name, Mat picture, float physicalWidth = DefaultPhysicalWidth)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        using var gray = ToGray(picture);
        if (PictureHeader.Refusal(gray.Width, gray.Height, name) is { } refusal) throw new TargetDataException(refusal);
        using var reference = WorkingSize(gray);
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
        using var diagonalOrb = FeatureSettings.ForReference(FeatureSettings.FeaturesPerDiagonalSet);
        foreach (var w in FeatureSettings.DiagonalWidths)
        {
            var scale = Math.Min(1.0, w / (double)reference.Width);
            sets.Add(Describe(diagonalOrb, reference, scale, ViewKind.TiltedAboutDiagonal));
            sets.Add(Describe(diagonalOrb, reference, scale, ViewKind.TiltedAboutAntiDiagonal));
        }
        return new TargetData(name, physicalWidth, reference.Width, reference.Height, png, sets, ColourReference(picture));
    }

    /// <summary>The picture in colour at <see cref="ColourReferenceWidth"/>, PNG-encoded; null for a grey picture.</summary>
    private static byte[]? ColourReference(Mat picture)
    {
        if (picture.Channels() < 3) return null;
        using var bgr = new Mat();
        if (picture.Channels() == 4) Cv2.CvtColor(picture, bgr, ColorConversionCodes.BGRA2BGR);
        else picture.CopyTo(bgr);
        using var small = bgr.Resize(new Size(ColourReferenceWidth, Math.Max(8, (int)Math.Round(bgr.Height * (double)ColourReferenceWidth / bgr.Width))), 0, 0, InterpolationFlags.Area);
        Cv2.ImEncode(".png", small, out var png, new ImageEncodingParam(ImwriteFlags.PngCompression, 9));
        return png;
    }

    /// <summary>Target data with the reference pictures only, no features: enough to compare how targets look.</summary>
    public static TargetData BuildLooks(string name, Mat picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        using var gray = ToGray(picture);
        using var reference = WorkingSize(gray);
        Cv2.ImEncode(".png", reference, out var png, new ImageEncodingParam(ImwriteFlags.PngCompression, 1));
        return new TargetData(name, DefaultPhysicalWidth, reference.Width, reference.Height, png, [], ColourReference(picture));
    }

    private static Mat WorkingSize(Mat gray)
    {
        var longSide = Math.Max(gray.Width, gray.Height);
        if (longSide <= MaxReferenceSide) return gray.Clone();
        var scale = MaxReferenceSide / (double)longSide;
        return gray.Resize(new Size(Math.Max(1, (int)Math.Round(gray.Width * scale)), Math.Max(1, (int)Math.Round(gray.Height * scale))), 0, 0, InterpolationFlags.Area);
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
    /// direction (an affine stand-in for looking at the card from an angle); positions are mapped back into full
    /// reference pixels through the inverse of that warp.
    /// </summary>
    private static FeatureSet Describe(ORB orb, Mat reference, double scale, ViewKind view)
    {
        using var desc = new Mat();
        var (xs, ys, sizes, angles) = DescribeView(orb, reference, scale, view, desc);
        return new FeatureSet((float)scale, view, xs, ys, sizes, angles, MatBytes.Copy(desc));
    }

    /// <summary>
    /// The features <paramref name="detector"/> finds in one view of the picture (as <see cref="Describe"/>), its
    /// descriptors into <paramref name="descriptors"/>, one row per feature, and its positions in full reference pixels;
    /// at most <paramref name="keep"/> features, the strongest (for detectors that take no count of their own).
    /// </summary>
    internal static (float[] X, float[] Y, float[] Size, float[] Angle) DescribeView(Feature2D detector, Mat reference, double scale, ViewKind view, Mat descriptors, int keep = int.MaxValue)
    {
        // Reference pixel -> view pixel: scale, then shorten along the direction perpendicular to the tilt axis.
        var k = FeatureSettings.TiltShortening;
        var (a, b, c, d) = view switch
        {
            ViewKind.TiltedAboutHorizontal => (1.0, 0.0, 0.0, k),
            ViewKind.TiltedAboutVertical => (k, 0.0, 0.0, 1.0),
            // Shortening along the unit direction u: I - (1 - k)·u·uᵀ.
            ViewKind.TiltedAboutDiagonal => (1 - ((1 - k) / 2), (1 - k) / 2, (1 - k) / 2, 1 - ((1 - k) / 2)),
            ViewKind.TiltedAboutAntiDiagonal => (1 - ((1 - k) / 2), -(1 - k) / 2, -(1 - k) / 2, 1 - ((1 - k) / 2)),
            _ => (1.0, 0.0, 0.0, 1.0),
        };
        a *= scale;
        b *= scale;
        c *= scale;
        d *= scale;
        // Place the warped picture with a neutral border around it, as a desk around the card would be:
        // it keeps features near the card's edge.
        var w = reference.Width;
        var h = reference.Height;
        double[] xs4 = [-0.5, w - 0.5, w - 0.5, -0.5];
        double[] ys4 = [-0.5, -0.5, h - 0.5, h - 0.5];
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var x = (a * xs4[i]) + (b * ys4[i]);
            var y = (c * xs4[i]) + (d * ys4[i]);
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }
        var tx = Pad - minX;
        var ty = Pad - minY;
        var size = new Size((int)Math.Ceiling(maxX - minX) + (2 * Pad), (int)Math.Ceiling(maxY - minY) + (2 * Pad));
        // Shrinking first keeps the warp from aliasing; the affine part then only squashes.
        var pre = Math.Min(1.0, Math.Max(Math.Abs(a) + Math.Abs(b), Math.Abs(c) + Math.Abs(d)));
        using var small = pre < 1 ? reference.Resize(new Size(Math.Max(8, (int)Math.Round(w * pre)), Math.Max(8, (int)Math.Round(h * pre))), 0, 0, InterpolationFlags.Area) : reference.Clone();
        var sx = small.Width / (double)w;
        var sy = small.Height / (double)h;
        // small pixel -> reference pixel -> view pixel
        var m00 = a / sx;
        var m01 = b / sy;
        var m10 = c / sx;
        var m11 = d / sy;
        var rx = (0.5 / sx) - 0.5;
        var ry = (0.5 / sy) - 0.5;
        var m02 = (a * rx) + (b * ry) + tx;
        var m12 = (c * rx) + (d * ry) + ty;
        using var warped = new Mat();
        using (var affine = new Mat(2, 3, MatType.CV_64FC1))
        {
            affine.Set(0, 0, m00);
            affine.Set(0, 1, m01);
            affine.Set(0, 2, m02);
            affine.Set(1, 0, m10);
            affine.Set(1, 1, m11);
            affine.Set(1, 2, m12);
            Cv2.WarpAffine(small, warped, affine, size, InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(128));
        }
        detector.DetectAndCompute(warped, null, out var kps, descriptors);
        if (kps.Length > keep)
        {
            var strongest = Enumerable.Range(0, kps.Length).OrderByDescending(i => kps[i].Response).Take(keep).ToArray();
            using (var picked = MatBytes.SelectRows(descriptors, strongest)) picked.CopyTo(descriptors);
            kps = strongest.Select(i => kps[i]).ToArray();
        }
        var det = (a * d) - (b * c);
        var n = kps.Length;
        var xs = new float[n];
        var ys = new float[n];
        var sizes = new float[n];
        var angles = new float[n];
        for (var i = 0; i < n; i++)
        {
            var vx = kps[i].Pt.X - tx;
            var vy = kps[i].Pt.Y - ty;
            xs[i] = (float)Math.Clamp(((d * vx) - (b * vy)) / det, -0.5, w - 0.5);
            ys[i] = (float)Math.Clamp(((-c * vx) + (a * vy)) / det, -0.5, h - 0.5);
            sizes[i] = kps[i].Size;
            angles[i] = kps[i].Angle;
        }
        return (xs, ys, sizes, angles);
    }
}

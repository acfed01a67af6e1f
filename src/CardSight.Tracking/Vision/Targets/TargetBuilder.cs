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

    /// <summary>Loads a picture in colour or throws a <see cref="TargetDataException"/> that names the file.</summary>
    public static Mat LoadPicture(string picturePath)
    {
        ArgumentNullException.ThrowIfNull(picturePath);
        return PictureFile.Decode(picturePath, ImreadModes.Color);
    }

    /// <summary>Loads a picture as grey or throws a <see cref="TargetDataException"/> that names the file.</summary>
    public static Mat LoadGray(string picturePath)
    {
        ArgumentNullException.ThrowIfNull(picturePath);
        return PictureFile.Decode(picturePath, ImreadModes.Grayscale);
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
        using var diagonalOrb = FeatureSettings.ForReference(FeatureSettings.FeaturesPerDiagonalSet);
        foreach (var w in FeatureSettings.DiagonalWidths)
        {
            var scale = Math.Min(1.0, w / (double)reference.Width);
            sets.Add(Describe(diagonalOrb, reference, scale, ViewKind.TiltedAboutDiagonal));
            sets.Add(Describe(diagonalOrb, reference, scale, ViewKind.TiltedAboutAntiDiagonal));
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
    /// direction (an affine stand-in for looking at the card from an angle); positions are mapped back into full
    /// reference pixels through the inverse of that warp.
    /// </summary>
    private static FeatureSet Describe(ORB orb, Mat reference, double scale, ViewKind view)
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
        using var desc = new Mat();
        orb.DetectAndCompute(warped, null, out var kps, desc);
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
        var bytes = MatBytes.Copy(desc);
        return new FeatureSet((float)scale, view, xs, ys, sizes, angles, bytes);
    }
}

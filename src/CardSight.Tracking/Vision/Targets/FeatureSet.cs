namespace CardSight.Tracking.Vision;

/// <summary>
/// The features of a target seen at one scale and from one direction. Positions are in the coordinates of the
/// full reference picture whatever the scale, so every set votes for the same homography.
/// </summary>
public sealed class FeatureSet
{
    /// <summary>Length of one binary descriptor in bytes (256 bits).</summary>
    public const int DescriptorBytes = 32;

    public FeatureSet(float scale, ViewKind view, float[] x, float[] y, float[] size, float[] angle, byte[] descriptors)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        ArgumentNullException.ThrowIfNull(size);
        ArgumentNullException.ThrowIfNull(angle);
        ArgumentNullException.ThrowIfNull(descriptors);
        var n = x.Length;
        if (y.Length != n || size.Length != n || angle.Length != n || descriptors.Length != n * DescriptorBytes)
            throw new ArgumentException("the feature arrays differ in length");
        Scale = scale;
        View = view;
        X = x;
        Y = y;
        Size = size;
        Angle = angle;
        Descriptors = descriptors;
    }

    /// <summary>Size of the picture the features were found in, relative to the full reference.</summary>
    public float Scale { get; }

    public ViewKind View { get; }

    public int Count => X.Length;

#pragma warning disable CA1819 // plain arrays are the storage format, read by the index builder without copying
    public float[] X { get; }

    public float[] Y { get; }

    public float[] Size { get; }

    public float[] Angle { get; }

    /// <summary><see cref="Count"/> descriptors of <see cref="DescriptorBytes"/> bytes each.</summary>
    public byte[] Descriptors { get; }
#pragma warning restore CA1819
}

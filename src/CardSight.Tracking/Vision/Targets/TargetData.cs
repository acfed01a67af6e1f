namespace CardSight.Tracking.Vision;

/// <summary>
/// Everything the detector and tracker need of one card: its name, printed width, the grey reference picture
/// (for template tracking and verification) and binary features at several scales and views.
/// </summary>
public sealed class TargetData
{
    public TargetData(string name, float physicalWidth, int referenceWidth, int referenceHeight, byte[] referencePng, IReadOnlyList<FeatureSet> features, byte[]? colourPng = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(referencePng);
        ArgumentNullException.ThrowIfNull(features);
        if (!(physicalWidth > 0) || float.IsInfinity(physicalWidth))
            throw new ArgumentOutOfRangeException(nameof(physicalWidth), physicalWidth, "the printed width must be a positive number of metres");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(referenceWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(referenceHeight);
        Name = name;
        PhysicalWidth = physicalWidth;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        ReferencePng = referencePng;
        Features = features;
        ColourPng = colourPng is { Length: > 0 } ? colourPng : null;
    }

    /// <summary>The target name reported on recognition.</summary>
    public string Name { get; }

    /// <summary>Printed width of the card in metres.</summary>
    public float PhysicalWidth { get; }

    /// <summary>Printed height in metres, from the width and the picture's aspect.</summary>
    public float PhysicalHeight => PhysicalWidth * ReferenceHeight / ReferenceWidth;

    public int ReferenceWidth { get; }

    public int ReferenceHeight { get; }

    /// <summary>The reference picture, grey, PNG-encoded at <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>.</summary>
#pragma warning disable CA1819 // encoded bytes are stored and decoded as a whole
    public byte[] ReferencePng { get; }
#pragma warning restore CA1819

    /// <summary>
    /// The picture in colour, shrunk to <see cref="TargetBuilder.ColourReferenceWidth"/> pixels wide and PNG-encoded;
    /// null for a grey picture. The whole card is compared with it before a card is reported.
    /// </summary>
#pragma warning disable CA1819 // encoded bytes are stored and decoded as a whole
    public byte[]? ColourPng { get; }
#pragma warning restore CA1819

    public IReadOnlyList<FeatureSet> Features { get; }

    public int FeatureCount => Features.Sum(f => f.Count);

    /// <summary>The same card under another target name (a user card given another content).</summary>
    public TargetData WithName(string name) => new(name, PhysicalWidth, ReferenceWidth, ReferenceHeight, ReferencePng, Features, ColourPng);
}

using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// One printed card on the simulated desk. <see cref="Path"/>, when set, places the card per frame (scripted
/// sequences); otherwise <see cref="Placement"/> holds, and the desk's mouse and keyboard hooks change it.
/// </summary>
public sealed class SimulatedCard
{
    public SimulatedCard(string name, Mat picture, CardPlacement placement, double widthMillimetres = 63)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Empty()) throw new ArgumentException($"card '{name}' has an empty picture", nameof(picture));
        Name = name;
        Picture = picture;
        Placement = placement;
        WidthMillimetres = widthMillimetres;
    }

    public string Name { get; }

    /// <summary>The printed picture, BGR or grey; the desk keeps its own copy.</summary>
    public Mat Picture { get; }

    public CardPlacement Placement { get; set; }

    public double WidthMillimetres { get; }

    public double HeightMillimetres => WidthMillimetres * Picture.Height / Picture.Width;

    public Func<long, CardPlacement>? Path { get; init; }
}

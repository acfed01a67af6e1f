using OpenCvSharp;

namespace CardSight.Tools.Cards;

/// <summary>Background style of a card; every card gets a different one so that no two cards share texture.</summary>
public enum CardPattern
{
    Stripes,
    Dots,
    Waves,
    Checker,
    Rings,
    Hexagons,
    Zigzag,
    Stars,
    Rays,
    Scales,
}

/// <summary>One printable card: target name, printed title, palette, background and picture.</summary>
public sealed record CardDesign(
    string TargetName,
    string Title,
    Scalar Light,
    Scalar Dark,
    Scalar Accent,
    CardPattern Pattern,
    Action<Mat, Point, double> DrawPicture);

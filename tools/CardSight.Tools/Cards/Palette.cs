using OpenCvSharp;

namespace CardSight.Tools.Cards;

/// <summary>Colours written as red, green, blue; OpenCV stores them the other way round.</summary>
public static class Palette
{
    public static Scalar Rgb(int r, int g, int b) => new(b, g, r);

    public static Scalar Mix(Scalar a, Scalar b, double t) =>
        new(a.Val0 + ((b.Val0 - a.Val0) * t), a.Val1 + ((b.Val1 - a.Val1) * t), a.Val2 + ((b.Val2 - a.Val2) * t));

    public static readonly Scalar White = Rgb(255, 255, 255);
    public static readonly Scalar Ink = Rgb(28, 24, 40);
}

using System.Globalization;
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Conversions shared by the gesture controllers and the gesture log.</summary>
public static class Gesture
{
    /// <summary>A point as the models carry it: screen pixels with z = 0.</summary>
    public static Vector3 Point(Vector2 p) => new(p.X, p.Y, 0);

    /// <summary>"(x, y)" with invariant digits; z is always 0 and left out.</summary>
    public static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({Plain(v.X):0.##}, {Plain(v.Y):0.##})");

    // A negative zero would print as "-0".
    private static float Plain(float f) => f == 0 ? 0 : f;

    internal static void FromEntry0(Touch[]? history, out Vector3 point, out Vector3 delta)
    {
        if (history == null)
        {
            point = Vector3.Zero;
            delta = Vector3.Zero;
            return;
        }
        point = Point(history[0].Position);
        delta = Point(history[0].DeltaPosition);
    }
}

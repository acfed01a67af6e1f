using System.Numerics;

namespace CardSight.Tools.Sprites;

/// <summary>
/// Signed distances (pixels, negative inside) of the shapes the sprites are made of, and the
/// boolean operations that combine them. Coordinates are pixels, y down.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - (thickness / 2);

    /// <summary>A box centred at <paramref name="c"/> with half size <paramref name="h"/> and corner radius <paramref name="r"/>.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A line from a to b with round caps, <paramref name="thickness"/> wide.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - (thickness / 2);
    }

    /// <summary>An arc of a circle from angle <paramref name="from"/> sweeping <paramref name="sweep"/> degrees (clockwise on screen), with round caps.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float from, float sweep, float thickness)
    {
        var a = MathF.Atan2(p.Y - c.Y, p.X - c.X) * 180f / MathF.PI;
        var rel = ((a - from) % 360f + 360f) % 360f;
        if (rel <= sweep) return Ring(p, c, r, thickness);
        var a0 = from * MathF.PI / 180f;
        var a1 = (from + sweep) * MathF.PI / 180f;
        var e0 = c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r);
        var e1 = c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - (thickness / 2);
    }

    /// <summary>A closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static Vector2 Rotate(Vector2 p, Vector2 c, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, co) = MathF.SinCos(r);
        var d = p - c;
        return c + new Vector2((d.X * co) - (d.Y * s), (d.X * s) + (d.Y * co));
    }
}

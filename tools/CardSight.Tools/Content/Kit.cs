using System.Numerics;
using CardSight.Engine;
using static CardSight.Tools.Content.Clip;

namespace CardSight.Tools.Content;

/// <summary>Colours, faces and the stock motions the contents share, so the twenty speak one language.</summary>
internal static class Kit
{
    public static Color C(string hex) => Color.FromHex(hex);

    public static readonly Color White = C("#FFFFFF");
    public static readonly Color Ink = C("#1E2235");
    public static readonly Color Cheek = C("#FF8A9A");

    public static Part Solid(string name, Geometry g, float x, float y, float z, string material = Materials.Body) => new Part(name, g, material).At(x, y, z);

    /// <summary>A cartoon eye looking forward (-z): white ball, dark pupil, a glint.</summary>
    public static Part Eye(string name, float x, float y, float z, float r, bool blinkable = true)
    {
        var eye = new Part(name).At(x, y, z);
        eye.Add(
            new Part("White", Shapes.Sphere(r, White)),
            new Part("Pupil", Shapes.Sphere(r * 0.62f, Ink)).At(0, 0, -r * 0.5f),
            new Part("Glint", Shapes.Sphere(r * 0.2f, White), Materials.Glow).At(r * 0.22f, r * 0.25f, -r * 0.98f));
        _ = blinkable;
        return eye;
    }

    /// <summary>A smile: a thin dark arc of a torus facing forward.</summary>
    public static Part Smile(string name, float x, float y, float z, float width)
    {
        var pts = new List<Vector3>();
        for (var i = 0; i <= 10; i++)
        {
            var a = MathF.PI * (0.15f + (0.7f * i / 10f));
            pts.Add(new Vector3(MathF.Cos(a) * width / 2, -MathF.Sin(a) * width * 0.32f, 0));
        }
        return new Part(name, Shapes.Tube(pts, _ => width * 0.07f, Ink, 8)).At(x, y, z);
    }

    public static Part Cheeks(float x, float y, float z, float r) =>
        new Part("Cheeks").Add(
            new Part("L", Shapes.Ellipsoid(new Vector3(r, r * 0.6f, r * 0.3f), Cheek)).At(-x, y, z),
            new Part("R", Shapes.Ellipsoid(new Vector3(r, r * 0.6f, r * 0.3f), Cheek)).At(x, y, z));

    // Stock motions: keys are (time, values...).

    /// <summary>Up-and-down breathing of a part around its rest height.</summary>
    public static Clip Bob(this Clip clip, string path, Vector3 rest, float amp, int cycles = 1)
    {
        var keys = new List<float[]>();
        var steps = cycles * 4;
        for (var i = 0; i <= steps; i++)
        {
            var t = clip.Length * i / steps;
            var y = rest.Y + (amp * MathF.Sin(i * MathF.PI / 2));
            keys.Add(K(t, rest.X, y, rest.Z));
        }
        return clip.Curve(path, "localPosition", [.. keys]);
    }

    /// <summary>A sway of a part about one axis (degrees), starting and ending at rest.</summary>
    public static Clip Sway(this Clip clip, string path, Vector3 rest, Vector3 amp, int cycles = 1)
    {
        var keys = new List<float[]>();
        var steps = cycles * 4;
        for (var i = 0; i <= steps; i++)
        {
            var t = clip.Length * i / steps;
            var e = rest + (amp * MathF.Sin(i * MathF.PI / 2));
            keys.Add(K(t, e.X, e.Y, e.Z));
        }
        return clip.Curve(path, "localEulerAngles", [.. keys]);
    }

    /// <summary>A squash-and-stretch breath on the scale.</summary>
    public static Clip Breathe(this Clip clip, string path, float amount, int cycles = 1, Vector3? rest = null)
    {
        var r = rest ?? Vector3.One;
        var keys = new List<float[]>();
        var steps = cycles * 4;
        for (var i = 0; i <= steps; i++)
        {
            var t = clip.Length * i / steps;
            var s = amount * MathF.Sin(i * MathF.PI / 2);
            keys.Add(K(t, r.X * (1 - (s * 0.5f)), r.Y * (1 + s), r.Z * (1 - (s * 0.5f))));
        }
        return clip.Curve(path, "localScale", [.. keys]);
    }

    /// <summary>A hop: up, hang, down with a squash on landing.</summary>
    public static Clip Hop(this Clip clip, string path, Vector3 rest, float height, float start, float duration)
    {
        clip.Curve(path, "localPosition",
            K(0, rest.X, rest.Y, rest.Z), K(start, rest.X, rest.Y, rest.Z), K(start + (duration * 0.45f), rest.X, rest.Y + height, rest.Z),
            K(start + duration, rest.X, rest.Y, rest.Z), K(clip.Length, rest.X, rest.Y, rest.Z));
        return clip.Curve(path, "localScale",
            K(0, 1, 1, 1), K(start, 1.08f, 0.88f, 1.08f), K(start + 0.1f, 0.94f, 1.1f, 0.94f), K(start + duration - 0.02f, 1, 1, 1),
            K(start + duration + 0.08f, 1.1f, 0.86f, 1.1f), K(Math.Min(clip.Length, start + duration + 0.25f), 1, 1, 1), K(clip.Length, 1, 1, 1));
    }

    /// <summary>One full turn about Y.</summary>
    public static Clip Spin(this Clip clip, string path, float start, float duration, float turns = 1, Vector3? rest = null)
    {
        var r = rest ?? Vector3.Zero;
        return clip.Curve(path, "localEulerAngles",
            K(0, r.X, r.Y, r.Z), K(start, r.X, r.Y, r.Z), K(start + duration, r.X, r.Y + (360 * turns), r.Z), K(clip.Length, r.X, r.Y + (360 * turns), r.Z));
    }

    /// <summary>Shows a part for a span of the clip ("step" keys).</summary>
    public static Clip Show(this Clip clip, string path, float from, float to) =>
        clip.Curve(path, "active", "step", K(0, 0), K(from, 1), K(to, 0), K(clip.Length, 0));
}

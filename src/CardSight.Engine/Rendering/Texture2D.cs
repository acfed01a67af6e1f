namespace CardSight.Engine;

/// <summary>
/// A picture in memory (RGBA, rows top first). A backend uploads it to the GPU on first use and
/// again after <see cref="Apply"/>; <see cref="Version"/> tells it when.
/// </summary>
public class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {Pixels.Length}", nameof(rgba));
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Opaque handle of the backend's copy.</summary>
    public object? BackendHandle { get; set; }

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = ((y * Width) + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public static Texture2D LoadPng(string file)
    {
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
        return new Texture2D(w, h, rgba, Path.GetFileNameWithoutExtension(file));
    }

    public byte[] EncodeToPng() => Png.Encode(Width, Height, Pixels, 4);
}

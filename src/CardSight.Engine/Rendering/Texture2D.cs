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

    /// <summary>An image of a given format; mipmaps are not kept, so <paramref name="mipChain"/> only documents the caller's intent.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
        : this(width, height)
    {
        Format = format;
        _ = mipChain;
        if (format == TextureFormat.RGB24) Pixels.AsSpan().Fill(255);
    }

    public TextureFormat Format { get; }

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

    /// <summary>A PNG or JPEG picture file as a texture.</summary>
    public static Texture2D LoadPng(string file)
    {
        var (w, h, rgba) = Picture.Decode(File.ReadAllBytes(file));
        return new Texture2D(w, h, rgba, Path.GetFileNameWithoutExtension(file));
    }

    public byte[] EncodeToPng() => Format == TextureFormat.RGB24 ? Png.Encode(Width, Height, GetRgb24(), 3) : Png.Encode(Width, Height, Pixels, 4);

    /// <summary>The pixels without alpha, 3 bytes each, rows top first.</summary>
    public byte[] GetRgb24()
    {
        var rgb = new byte[Width * Height * 3];
        for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
        {
            rgb[j] = Pixels[i];
            rgb[j + 1] = Pixels[i + 1];
            rgb[j + 2] = Pixels[i + 2];
        }
        return rgb;
    }

    /// <summary>
    /// Copies an area of <see cref="RenderTexture.Active"/> (or of the window when none is active)
    /// into this image at a destination corner; call <see cref="Apply"/> afterwards as usual.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        if (w <= 0 || h <= 0) return;
        if (destX < 0 || destY < 0 || destX + w > Width || destY + h > Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"a {w}×{h} area at {destX},{destY} does not fit a {Width}×{Height} image");
        if (RenderTexture.Active is { } whole && destX == 0 && w == Width)
        {
            // Full rows land in place: no staging copy for the common whole-picture read.
            whole.ReadPixels(sx, sy, w, h, Pixels.AsSpan(destY * Width * 4, w * h * 4));
            return;
        }
        var buffer = new byte[w * h * 4];
        if (RenderTexture.Active is { } rt)
        {
            rt.ReadPixels(sx, sy, w, h, buffer);
        }
        else
        {
            var screen = ScreenCapture.CaptureScreenshotAsTexture();
            for (var row = 0; row < h; row++)
                screen.Pixels.AsSpan((((sy + row) * screen.Width) + sx) * 4, w * 4).CopyTo(buffer.AsSpan(row * w * 4));
        }
        for (var row = 0; row < h; row++)
            buffer.AsSpan(row * w * 4, w * 4).CopyTo(Pixels.AsSpan((((destY + row) * Width) + destX) * 4));
    }
}

using System.Buffers.Binary;
using StbImageSharp;

namespace CardSight.Engine;

/// <summary>
/// Decodes PNG and JPEG pictures (and the other formats the managed stb port reads) to RGBA, rows top
/// first. The size is read from the header first, so a picture claiming to be enormous is refused before
/// any pixel memory is taken.
/// </summary>
public static class Picture
{
    /// <summary>The largest picture decoded: 40 megapixels, well above any card photograph or screen.</summary>
    public const long MaxPixels = 40_000_000;

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new InvalidDataException("the picture file is empty");
        var (width, height) = Size(data);
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new InvalidDataException($"the picture is {width}×{height}, outside the {MaxPixels / 1_000_000}-megapixel limit");
        try
        {
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return (result.Width, result.Height, result.Data);
        }
        // The stb port reports a damaged file with plain exceptions of several kinds.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the picture cannot be decoded ({e.Message})", e);
        }
    }

    // A PNG's size is read from its header here, since the stb reader answers nothing at all for a
    // size it thinks too large, and the user should hear that the size is the problem.
    private static (int Width, int Height) Size(byte[] data)
    {
        if (data.Length >= 24 && data.AsSpan(0, 8).SequenceEqual(PngSignature) && data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)));
        ImageInfo? info;
        using (var header = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(header);
        if (info is not { } i) throw new InvalidDataException("not a picture in a format that is read (PNG, JPEG, BMP, TGA, GIF)");
        return (i.Width, i.Height);
    }

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];
}

using System.Buffers.Binary;
using CardSight.Engine;
using OpenCvSharp;
using StbImageSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Reads a picture file for the tools with its size checked from the header before anything is
/// decoded (the one rule of <see cref="PictureHeader"/>: 300 pixels on the long side at least): an empty file, a device that never ends, or a header claiming a picture of billions of
/// pixels is refused with the file named instead of exhausting the memory.
/// </summary>
internal static class PictureFile
{
    /// <summary>No card picture comes near this; a file above it is not one.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>Decodes <paramref name="path"/> with OpenCV in <paramref name="mode"/>.</summary>
    /// <exception cref="TargetDataException">The file is missing, not a picture, too large, or damaged.</exception>
    public static Mat Decode(string path, ImreadModes mode)
    {
        var bytes = Read(path);
        Mat picture;
        try
        {
            picture = Cv2.ImDecode(bytes, mode);
        }
        catch (Exception e) when (e is OpenCVException or ArgumentException)
        {
            throw new TargetDataException($"picture '{path}' cannot be decoded: {e.Message}", e);
        }
        if (picture.Empty())
        {
            picture.Dispose();
            throw new TargetDataException($"picture '{path}' is damaged: it does not decode");
        }
        return picture;
    }

    private static (int Width, int Height) Size(ReadOnlySpan<byte> head, string path)
    {
        // A PNG's size is read here: the header reader answers nothing for a size it finds too large,
        // and the user should hear that the size is the problem.
        if (head.Length >= 24 && head[..8].SequenceEqual(PngSignature) && head.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        // JPEG, BMP and WebP headers of our own reading; the general reader for the rest.
        if (PictureHeader.ReadSize(head) is { } size)
            return size;
        using var stream = new MemoryStream(head.ToArray(), writable: false);
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(stream);
        }
        // The header reader reports a header it cannot follow with plain exceptions of several kinds.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new TargetDataException($"picture '{path}' is not a picture (PNG or JPEG): {e.Message}", e);
        }
        if (info is not { } found)
            throw new TargetDataException($"picture '{path}' is not a picture (PNG or JPEG)");
        return (found.Width, found.Height);
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static byte[] Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
            throw new TargetDataException($"picture '{path}' is a folder");
        if (!File.Exists(path))
            throw new TargetDataException($"picture '{path}' does not exist");
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (file.CanSeek && file.Length > MaxBytes)
                throw new TargetDataException($"picture '{path}' is {file.Length} bytes, more than a picture may have ({MaxBytes} bytes)");
            var head = new byte[64 << 10];
            var headLength = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (headLength == 0)
                throw new TargetDataException($"picture '{path}' is empty");
            var (width, height) = Size(head.AsSpan(0, headLength), path);
            if (width <= 0 || height <= 0 || (long)width * height > Picture.MaxPixels)
                throw new TargetDataException($"picture '{path}' is {width}x{height}, outside the {Picture.MaxPixels / 1_000_000}-megapixel limit");
            if (Math.Max(width, height) < PictureHeader.MinLongSide)
                throw new TargetDataException($"picture '{path}' is {width}x{height}; a target needs at least {PictureHeader.MinLongSide} pixels on its long side");
            using var all = new MemoryStream();
            all.Write(head, 0, headLength);
            var buffer = new byte[1 << 16];
            int n;
            while ((n = file.Read(buffer)) > 0)
            {
                if (all.Length + n > MaxBytes)
                    throw new TargetDataException($"picture '{path}' is more than {MaxBytes} bytes, more than a picture may have");
                all.Write(buffer, 0, n);
            }
            return all.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TargetDataException($"picture '{path}' cannot be read: {e.Message}", e);
        }
    }
}

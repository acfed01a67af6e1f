using System.Buffers.Binary;

namespace CardSight.Tracking.Vision;

/// <summary>
/// The size of a picture read from its file's header, before anything is decoded: a picture too small to track or
/// large enough to exhaust memory is refused for the price of a few bytes. PNG, JPEG, BMP and WebP.
/// </summary>
public static class PictureHeader
{
    /// <summary>A target's picture needs at least this many pixels on its long side.</summary>
    public const int MinLongSide = 300;

    /// <summary>Pictures above this many pixels are refused (40 megapixels: a large camera photograph).</summary>
    public const long MaxPixels = CardSight.Engine.Picture.MaxPixels;

    /// <summary>The picture's width and height, or null when the header is not one of the known formats or is cut short.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> b)
    {
        // PNG: signature, then the IHDR chunk with width and height.
        if (b.Length >= 24 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]) && b[12..16].SequenceEqual("IHDR"u8))
            return Checked(BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..]));
        // JPEG: walk the markers to the first start-of-frame.
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            var i = 2;
            while (i + 4 <= b.Length)
            {
                if (b[i] != 0xFF)
                    return null;
                var marker = b[i + 1];
                if (marker == 0xFF)
                {
                    i++;
                    continue;
                }
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
                {
                    i += 2;
                    continue;
                }
                var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
                if (length < 2) return null;
                // Start of frame markers, not the DHT (C4), JPG (C8) and DAC (CC) that share the range.
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    if (i + 9 > b.Length) return null;
                    return Checked(BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
                }
                i += 2 + length;
            }
            return null;
        }
        // BMP: the info header's width and (signed, negative for top-down) height.
        if (b.Length >= 26 && b[0] == 'B' && b[1] == 'M')
            return Checked(BinaryPrimitives.ReadInt32LittleEndian(b[18..]), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(b[22..])));
        // WebP: RIFF container with a lossy, lossless or extended first chunk.
        if (b.Length >= 30 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8))
        {
            var chunk = b[12..16];
            if (chunk.SequenceEqual("VP8 "u8))
                return Checked(BinaryPrimitives.ReadUInt16LittleEndian(b[26..]) & 0x3FFF, BinaryPrimitives.ReadUInt16LittleEndian(b[28..]) & 0x3FFF);
            if (chunk.SequenceEqual("VP8L"u8) && b[20] == 0x2F)
            {
                var bits = BinaryPrimitives.ReadUInt32LittleEndian(b[21..]);
                return Checked((int)(bits & 0x3FFF) + 1, (int)((bits >> 14) & 0x3FFF) + 1);
            }
            if (chunk.SequenceEqual("VP8X"u8))
                return Checked((b[24] | (b[25] << 8) | (b[26] << 16)) + 1, (b[27] | (b[28] << 8) | (b[29] << 16)) + 1);
        }
        return null;
    }

    /// <summary>
    /// Why the picture in <paramref name="header"/> cannot be a target (the text to show, naming
    /// <paramref name="source"/>), or null when it can.
    /// </summary>
    public static string? Refusal(ReadOnlySpan<byte> header, string source)
    {
        if (ReadSize(header) is not var (w, h))
            return $"picture '{source}' is not a PNG, JPEG, BMP or WebP picture (or its header is damaged)";
        if (Math.Max(w, h) < MinLongSide)
            return $"picture '{source}' is {w}x{h}; a target needs at least {MinLongSide} pixels on its long side";
        if ((long)w * h > MaxPixels)
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"picture '{source}' is {w}x{h} ({(long)w * h / 1e6:F0} megapixels); a target may have at most {MaxPixels / 1_000_000} megapixels");
        return null;
    }

    /// <summary>The same rule for a picture already decoded.</summary>
    public static string? Refusal(int width, int height, string source)
    {
        if (Math.Max(width, height) < MinLongSide)
            return $"picture of '{source}' is {width}x{height}; a target needs at least {MinLongSide} pixels on its long side";
        if ((long)width * height > MaxPixels)
            return $"picture of '{source}' is {width}x{height}; a target may have at most {MaxPixels / 1_000_000} megapixels";
        return null;
    }

    private static (int, int)? Checked(int w, int h) => w > 0 && h > 0 ? (w, h) : null;
}

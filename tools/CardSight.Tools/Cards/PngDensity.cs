using System.Buffers.Binary;

namespace CardSight.Tools.Cards;

/// <summary>
/// Adds the physical pixel density chunk to a PNG, so that a printer places the card at 63 × 88 mm
/// instead of guessing 72 or 96 dots per inch. The encoder we use never writes one.
/// </summary>
public static class PngDensity
{
    public static byte[] WithDotsPerInch(byte[] png, int dpi)
    {
        // Signature (8) + IHDR chunk (4 length + 4 type + 13 data + 4 crc) ends at 33.
        const int afterHeader = 33;
        if (png.Length < afterHeader || png[12] != (byte)'I' || png[13] != (byte)'H')
            throw new ArgumentException("not a PNG with a leading header chunk", nameof(png));
        var perMetre = (uint)Math.Round(dpi / 0.0254);
        var chunk = new byte[4 + 4 + 9 + 4];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, 9);
        "pHYs"u8.CopyTo(chunk.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), perMetre);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(12), perMetre);
        chunk[16] = 1;
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(17), Crc32(chunk.AsSpan(4, 13)));
        var result = new byte[png.Length + chunk.Length];
        png.AsSpan(0, afterHeader).CopyTo(result);
        chunk.CopyTo(result.AsSpan(afterHeader));
        png.AsSpan(afterHeader).CopyTo(result.AsSpan(afterHeader + chunk.Length));
        return result;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xffffffffu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xedb88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

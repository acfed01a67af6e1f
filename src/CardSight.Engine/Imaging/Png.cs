using System.Buffers.Binary;
using System.IO.Compression;

namespace CardSight.Engine;

/// <summary>
/// PNG pictures in managed code (the engine carries no native library). Decoding goes to the shared
/// picture decoder; encoding stays ours, since it is an order of magnitude faster than the managed stb
/// writer at the sizes a screenshot or a recording needs (5 ms against 58 ms for 540×960 RGBA).
/// Pixels are RGBA (or RGB when asked), rows top first.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a PNG picture to RGBA, rows top first (any bit depth, colour type or interlacing).</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        return Picture.Decode(data);
    }

    /// <summary>Encodes 8-bit pixels with 3 (RGB) or 4 (RGBA) channels, rows top first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "PNG pixels have 3 or 4 channels");
        var stride = width * channels;
        if (pixels.Length < stride * height) throw new ArgumentException("fewer pixels than width × height × channels", nameof(pixels));
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, level, leaveOpen: true))
            {
                var row = new byte[stride + 1];
                for (var y = 0; y < height; y++)
                {
                    // Sub filter: cheap and shrinks smooth pictures well.
                    row[0] = 1;
                    var src = pixels.Slice(y * stride, stride);
                    for (var x = 0; x < stride; x++)
                        row[x + 1] = (byte)(src[x] - (x >= channels ? src[x - channels] : 0));
                    z.Write(row);
                }
            }
            WriteChunk(ms, "IDAT", compressed.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The same PNG saying how many dots per inch it has, so a printer places it at its true size instead of
    /// guessing 72 or 96: a density chunk goes right after the header chunk (encoders we use write none).
    /// </summary>
    public static byte[] WithDotsPerInch(byte[] png, int dpi)
    {
        ArgumentNullException.ThrowIfNull(png);
        // Signature (8) + header chunk (4 length + 4 type + 13 data + 4 CRC).
        const int afterHeader = 33;
        if (png.Length < afterHeader || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new ArgumentException("not a PNG with a leading header chunk", nameof(png));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dpi);
        var perMetre = (uint)Math.Round(dpi / 0.0254);
        Span<byte> body = stackalloc byte[9];
        BinaryPrimitives.WriteUInt32BigEndian(body, perMetre);
        BinaryPrimitives.WriteUInt32BigEndian(body[4..], perMetre);
        body[8] = 1; // unit: metre
        using var ms = new MemoryStream(png.Length + 21);
        ms.Write(png.AsSpan(0, afterHeader));
        WriteChunk(ms, "pHYs", body);
        ms.Write(png.AsSpan(afterHeader));
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        var crc = Crc(Crc(0xFFFFFFFFu, head[4..]), body) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

using System.Buffers.Binary;
using System.IO.Compression;

namespace CardSight.Engine;

/// <summary>
/// PNG reading and writing in managed code (the engine carries no native library): 8- and 16-bit
/// grey, grey+alpha, RGB, RGBA and palette pictures, not interlaced. Pixels are RGBA, rows top first.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        int width = 0, height = 0, depth = 0, colorType = 0;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException($"PNG chunk {type} runs past the end of the file");
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colorType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG pictures are not supported; save it without interlacing");
                    if (depth is not (8 or 16) && !(colorType == 3 && depth == 8)) throw new InvalidDataException($"PNG bit depth {depth} is not supported (use 8 or 16)");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                case "IEND": pos = data.Length; continue;
            }
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no valid header");
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is unknown") };
        var bpp = channels * (depth / 8);
        var stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is truncated");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        var prev = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? dst[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                dst[x] = (byte)(src[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is unknown"),
                });
            }
            dst.CopyTo(prev);
        }
        var rgba = new byte[width * height * 4];
        var step = depth / 8;
        for (var i = 0; i < width * height; i++)
        {
            var s = i * bpp;
            byte r, g, bl, al = 255;
            switch (colorType)
            {
                case 0: r = g = bl = pixels[s]; break;
                case 2: r = pixels[s]; g = pixels[s + step]; bl = pixels[s + (2 * step)]; break;
                case 3:
                    var idx = pixels[s];
                    if (palette == null || (idx * 3) + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range");
                    r = palette[idx * 3]; g = palette[(idx * 3) + 1]; bl = palette[(idx * 3) + 2];
                    if (transparency != null && idx < transparency.Length) al = transparency[idx];
                    break;
                case 4: r = g = bl = pixels[s]; al = pixels[s + step]; break;
                default: r = pixels[s]; g = pixels[s + step]; bl = pixels[s + (2 * step)]; al = pixels[s + (3 * step)]; break;
            }
            rgba[i * 4] = r; rgba[(i * 4) + 1] = g; rgba[(i * 4) + 2] = bl; rgba[(i * 4) + 3] = al;
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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

/*
 * Checks picture input: the engine's own PNG round trip, a JPEG loaded through Resources, and the
 * refusal of bad data by Picture.Decode. Halves supplies a two-coloured image whose left and right
 * are easy to tell apart, and PngHeaderOnly forges a PNG that claims a huge size. Each test gets
 * its own temporary directory, removed in Dispose.
 */
using System.Buffers.Binary;
using StbImageWriteSharp;

namespace CardSight.Engine.Tests.Imaging;

public sealed class PictureTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("cardsight-picture-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A 16×8 picture: left half red, right half blue.</summary>
    private static byte[] Halves()
    {
        var px = new byte[16 * 8 * 4];
        for (var i = 0; i < 16 * 8; i++)
        {
            // The remainder is the column: i = 24 is column 8 of the second row and so belongs to
            // the blue half. Green is never set and stays 0.
            var right = i % 16 >= 8;
            px[i * 4] = right ? (byte)0 : (byte)220;
            px[(i * 4) + 2] = right ? (byte)220 : (byte)0;
            px[(i * 4) + 3] = 255;
        }
        return px;
    }

    [Fact]
    public void A_png_written_by_the_engine_decodes_to_the_same_pixels()
    {
        var px = Halves();
        var (w, h, rgba) = Png.Decode(Png.Encode(16, 8, px, 4));
        Assert.Equal((16, 8), (w, h));
        Assert.Equal(px, rgba);
    }

    [Fact]
    public void A_jpeg_texture_loads_through_the_resource_loader()
    {
        var res = Path.Combine(dir, "Resources", "Textures");
        Directory.CreateDirectory(res);
        // The stream must be closed before the loader opens the file, so it gets a block of its
        // own.
        using (var f = File.Create(Path.Combine(res, "photo.jpg")))
            new ImageWriter().WriteJpg(Halves(), 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, f, 95);
        using var host = new EngineHost(new EngineOptions { ResourceRoot = Path.Combine(dir, "Resources") });
        // The name is relative to the resource root and carries no extension; the loader has to
        // find the .jpg itself.
        var t = Resources.Load<Texture2D>("Textures/photo");
        Assert.NotNull(t);
        Assert.Equal((16, 8), (t.Width, t.Height));
        // Columns 2 and 13 lie well away from the edge at column 8, where JPEG blurs colours. The
        // limits are loose because JPEG is lossy: 220 is about 0.86 of full scale.
        var left = t.GetPixel(2, 4);
        var right = t.GetPixel(13, 4);
        Assert.True(left.R > 0.7f && left.B < 0.2f, $"left {left}");
        Assert.True(right.B > 0.7f && right.R < 0.2f, $"right {right}");
    }

    /// <summary>
    /// The truncated case keeps 60 bytes, more than the 33 of signature and header chunk, so the
    /// size is readable and the failure comes from the missing image data.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "empty", [], "empty" },
        { "not a picture", "hello, this is text"u8.ToArray(), "not a picture" },
        { "a header claiming 100000×100000", PngHeaderOnly(100_000, 100_000), "megapixel limit" },
        { "a truncated picture", Png.Encode(16, 8, Halves(), 4)[..60], "cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_picture_is_refused_with_the_reason_before_memory_is_taken(string name, byte[] data, string reason)
    {
        _ = name;
        var e = Assert.Throws<InvalidDataException>(() => Picture.Decode(data));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    private static byte[] PngHeaderOnly(int width, int height)
    {
        // 8 bytes of signature plus one IHDR chunk: 4 for the length, 4 for the type, 13 of
        // content and 4 for the checksum. No pixel data follows, so a refusal for size can rest on
        // the header alone.
        var png = new byte[8 + 25];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // Bit depth 8 and colour type 6, which is RGBA. At 4 bytes a pixel, the claimed
        // 100000×100000 would take 40 billion bytes.
        png[24] = 8;
        png[25] = 6;
        return png;
    }
}

/*
 * Checks that a picture's size is read from its leading bytes and that the size rule is applied to
 * it, first through PictureHeader and then through TargetBuilder. The long side must be at least
 * 300 pixels and the whole at most 40 megapixels. Ordinary sizes use pictures really encoded by
 * OpenCV, while the limits are probed with Png, whose bytes claim a size but hold no pixels.
 */
using System.Buffers.Binary;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

/// <summary>Any photograph or drawing can be a target, within one size rule that is checked before decoding.</summary>
public sealed class PictureHeaderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pictures-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// No entry is square, and both orientations occur, so a reader that swapped width and height
    /// would fail.
    /// </summary>
    public static TheoryData<string, int, int> Encoded => new()
    {
        { ".png", 744, 1039 },
        { ".jpg", 1600, 400 },
        { ".bmp", 300, 120 },
        { ".webp", 320, 480 },
        { ".jpg", 120, 299 },
    };

    [Theory]
    [MemberData(nameof(Encoded))]
    public void Size_is_read_from_the_header_of_every_format(string extension, int width, int height)
    {
        // Mat takes rows before columns, so height comes first here and second in the expected
        // pair.
        using var picture = new Mat(height, width, MatType.CV_8UC3, new Scalar(40, 120, 200));
        Cv2.ImEncode(extension, picture, out var bytes);

        Assert.Equal((width, height), PictureHeader.ReadSize(bytes));
    }

    /// <summary>
    /// A null in the last place means the picture is accepted. 8000 x 5000 is exactly 40,000,000
    /// pixels and passes, while 8000 x 5001 is 40,008,000 and does not. 300 x 90 passes because
    /// only the long side has a minimum. The PNG cut to 20 bytes ends after its width, so the
    /// height is missing.
    /// </summary>
    public static TheoryData<string, byte[], string?> Headers => new()
    {
        { "portrait photograph", Png(3000, 4000), null },
        { "landscape drawing at the least size", Png(300, 90), null },
        { "too small on its long side", Png(299, 299), "at least 300 pixels on its long side" },
        { "over 40 megapixels, header only", Png(8000, 5001), "at most 40 megapixels" },
        { "exactly 40 megapixels", Png(8000, 5000), null },
        { "a text file", "hello, not a picture"u8.ToArray(), "is not a PNG, JPEG, BMP or WebP picture" },
        { "a PNG cut inside its header", Png(800, 800)[..20], "is not a PNG, JPEG, BMP or WebP picture" },
        { "a PNG claiming a zero width", Png(0, 800), "is not a PNG, JPEG, BMP or WebP picture" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Pictures_outside_the_size_rule_are_refused_with_the_reason(string what, byte[] header, string? refusal)
    {
        var reason = PictureHeader.Refusal(header, what);
        if (refusal == null) Assert.Null(reason);
        else Assert.Contains(refusal, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_picture_is_refused_by_targets_build_without_decoding_it()
    {
        // Only the header exists: decoding would fail differently, so the message shows the header decided.
        var path = Path.Combine(dir, "huge.png");
        // 900 megapixels would take about 2.7 GB at three bytes a pixel, so decoding first would
        // be costly as well as wrong.
        File.WriteAllBytes(path, Png(30000, 30000));

        var e = Assert.Throws<TargetDataException>(() => TargetBuilder.LoadPicture(path));

        Assert.Contains("30000x30000, outside the 40-megapixel limit", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_too_small_to_track_is_refused_by_targets_build()
    {
        // This picture is complete and can be decoded, and its long side is just 10 pixels short,
        // so size is the only ground for refusal.
        using var picture = SimulatedDesk.DistractorPicture(3, 290, 200);
        var path = Path.Combine(dir, "small.png");
        Cv2.ImWrite(path, picture);

        var e = Assert.Throws<TargetDataException>(() => TargetBuilder.BuildFromFile(path));

        Assert.Contains("290x200; a target needs at least 300 pixels on its long side", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_large_landscape_photograph_becomes_a_target_at_the_working_size()
    {
        using var picture = SimulatedDesk.DistractorPicture(5, 2400, 900);
        var path = Path.Combine(dir, "landscape.jpg");
        Cv2.ImWrite(path, picture);

        var data = TargetBuilder.BuildFromFile(path);

        // The long side shrinks to MaxReferenceSide and the short side by the same factor: 900 x
        // 1200 / 2400 = 450. The 450 must be changed along with that constant.
        Assert.Equal((TargetBuilder.MaxReferenceSide, 450), (data.ReferenceWidth, data.ReferenceHeight));
        Assert.NotNull(data.ColourPng);
    }

    /// <summary>A PNG signature and header chunk claiming the size, nothing after it.</summary>
    private static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature, 4 for the chunk length, 4 for its type, 13 of data
        // and 4 for the CRC. The CRC stays zero, so the accepted cases also show that the size
        // reader does not insist on it.
        var b = new byte[33];
        ((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]).CopyTo(b);
        // PNG stores its numbers with the high byte first; 13 is the length of the header chunk's
        // data.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        // Bit depth 8 and colour type 2, which is plain RGB.
        b[24] = 8;
        b[25] = 2;
        return b;
    }
}

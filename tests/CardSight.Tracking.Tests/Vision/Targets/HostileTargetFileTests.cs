/*
 * Checks what happens when target files are bad. TargetDatabase.LoadDirectory leaves a bad file
 * out and reports it in Skipped while usable targets remain, and throws when none do;
 * TargetDataFile.Read throws for a single file. The bad files are made from good fixture targets
 * through With and Flip, so each has one known fault. Every message must contain the path of the
 * file at fault.
 */
using System.Buffers.Binary;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>Target folders with one bad file among good ones, and files whose header lies about their length.</summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class HostileTargetFileTests(CardFixture cards) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("etd-hostile-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The first string selects an arm of the switch in the test below, so a new row needs a new
    /// arm there or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> BadTargets => new()
    {
        // what is wrong with "bad.etd" (checksum always valid unless said), a word of the reason
        { "picture cut short", "does not decode" },
        { "picture of another size", "its header says" },
        { "picture not a PNG", "not a PNG" },
        { "checksum wrong", "checksum" },
        { "name taken by a good target", "two targets are named 'car'" },
    };

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void A_bad_target_file_drops_only_itself_with_its_file_named(string damage, string reason)
    {
        var car = cards.Targets.First(t => t.Name == "car");
        TargetDataFile.Write(Path.Combine(dir, "car.etd"), car);
        TargetDataFile.Write(Path.Combine(dir, "robot.etd"), cards.Targets.First(t => t.Name == "robot"));
        var bad = Path.Combine(dir, "bad.etd");
        var lotus = cards.Targets.First(t => t.Name == "lotus");
        // With changes the target before ToBytes writes it, so the checksum matches the damaged
        // content and the fault must be caught by a later check. Flip works on the finished bytes,
        // which is why only that case fails on the checksum.
        byte[] bytes = damage switch
        {
            "picture cut short" => TargetDataFile.ToBytes(With(lotus, png: lotus.ReferencePng[..300])),
            "picture of another size" => TargetDataFile.ToBytes(With(lotus, width: lotus.ReferenceWidth + 7)),
            "picture not a PNG" => TargetDataFile.ToBytes(With(lotus, png: new byte[500])),
            "checksum wrong" => Flip(TargetDataFile.ToBytes(lotus)),
            "name taken by a good target" => TargetDataFile.ToBytes(With(lotus, name: "car")),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(bad, bytes);

        using var db = TargetDatabase.LoadDirectory(dir);

        Assert.Equal(["car", "robot"], db.Names.Order(StringComparer.Ordinal));
        var skipped = Assert.Single(db.Skipped);
        // In the name clash the message must still give bad.etd, though that file sorts ahead of
        // car.etd.
        Assert.Contains(bad, skipped, StringComparison.Ordinal);
        Assert.Contains(reason, skipped, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_with_no_usable_target_is_an_error_naming_a_file()
    {
        var bad = Path.Combine(dir, "only.etd");
        File.WriteAllText(bad, "hello");
        var e = Assert.Throws<TargetDataException>(() => TargetDatabase.LoadDirectory(dir));
        Assert.Contains(bad, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first file is 3 GiB long while its header claims a 100-byte payload; the second is 64
    /// bytes long and claims 4,294,967,295.
    /// </summary>
    [Theory]
    [InlineData(3L << 30, 100u)]
    [InlineData(64L, uint.MaxValue)]
    public void A_header_that_does_not_match_the_file_size_is_refused_before_the_file_is_read(long fileLength, uint claimedPayload)
    {
        var path = Path.Combine(dir, "huge.etd");
        // The first 16 bytes come from a valid file, and only the payload length at offset 12 is
        // replaced, so no other header field can cause the refusal.
        var header = TargetDataFile.ToBytes(cards.Targets[0])[..16];
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), claimedPayload);
        using (var f = new FileStream(path, FileMode.Create))
        {
            f.Write(header);
            // Sparse: gigabytes on paper, nothing on the disk.
            f.SetLength(fileLength);
        }
        // Counting this thread's allocations alone keeps tests running in parallel out of the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var e = Assert.Throws<TargetDataException>(() => TargetDataFile.Read(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains("damaged", e.Message, StringComparison.Ordinal);
        // The bound is 1 MiB, far below a buffer for either the 3 GiB file or the claimed 4 GiB
        // payload, so allocating one before the length check would fail here.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    /// <summary>
    /// Builds a new target and leaves the fixture's shared one unchanged. A null argument keeps the
    /// old value; the colour picture is not carried over.
    /// </summary>
    private static TargetData With(TargetData t, string? name = null, int? width = null, byte[]? png = null) =>
        new(name ?? t.Name, t.PhysicalWidth, width ?? t.ReferenceWidth, t.ReferenceHeight, png ?? t.ReferencePng, t.Features);

    private static byte[] Flip(byte[] b)
    {
        // Changes one bit in the array it was given and returns that same array.
        b[b.Length / 2] ^= 0x40;
        return b;
    }
}

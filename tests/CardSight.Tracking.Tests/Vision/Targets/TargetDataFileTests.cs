/*
 * Covers the target data file format: a target must survive Write and Read unchanged, and damaged
 * or foreign files must be refused with a message that fits the fault. The damage cases take the
 * bytes of a valid target, alter a copy, save it and read it back through its path. The remaining
 * tests cover a missing file and a folder that holds no target data.
 */
using System.Buffers.Binary;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

[Collection(CardsCollectionDefinition.Name)]
public sealed class TargetDataFileTests(CardFixture cards) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("etd-tests-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Written_file_reads_back_identical()
    {
        // This name has a space after the underscore, so the test also shows that it is stored
        // exactly, without trimming or tidying.
        var original = cards.Targets.First(t => t.Name == "underwater_ world");
        var path = Path.Combine(dir, original.Name + TargetDataFile.Extension);
        TargetDataFile.Write(path, original);

        var read = TargetDataFile.Read(path);

        Assert.Equal("underwater_ world", read.Name);
        Assert.Equal(original.PhysicalWidth, read.PhysicalWidth);
        Assert.Equal((original.ReferenceWidth, original.ReferenceHeight), (read.ReferenceWidth, read.ReferenceHeight));
        Assert.Equal(original.ReferencePng, read.ReferencePng);
        // The colour picture is optional. Without this check two nulls would compare as equal and
        // the next line would prove nothing.
        Assert.NotNull(original.ColourPng);
        Assert.Equal(original.ColourPng, read.ColourPng);
        Assert.Equal(original.Features.Count, read.Features.Count);
        for (var i = 0; i < original.Features.Count; i++)
        {
            Assert.Equal(original.Features[i].View, read.Features[i].View);
            Assert.Equal(original.Features[i].Scale, read.Features[i].Scale);
            // Compared without a tolerance, so coordinates must be stored at full float precision.
            Assert.Equal(original.Features[i].X, read.Features[i].X);
            Assert.Equal(original.Features[i].Descriptors, read.Features[i].Descriptors);
        }
        // Write must leave no temporary file beside the finished one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Several files here break more than one rule, and the expected word fixes which is reported.
    /// A file cut short or lengthened must be called truncated and not be blamed on its checksum.
    /// The version and flags cases keep the old checksum and must still be reported as version or
    /// flags.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "flipped byte in the features", "checksum" },
        { "flipped byte in the checksum", "checksum" },
        { "cut short", "truncated" },
        { "bytes appended", "truncated" },
        { "newer format version", "version 3, newer than this reader's version 2" },
        { "older format version", "rebuild it from its picture with 'cardsight targets build" },
        { "unknown flags", "flags" },
        { "a picture, not target data", "not a target data file" },
        { "empty file", "not a target data file" },
        { "features outside the picture, checksum recomputed", "outside the picture" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_or_foreign_file_is_rejected_with_a_clear_error(string damage, string expected)
    {
        var bytes = TargetDataFile.ToBytes(cards.Targets[0]);
        // The edits rely on the file's layout: a 16-bit version at offset 8 and 16-bit flags at
        // offset 10, both little-endian, with the checksum in the last bytes. A change of layout
        // must be followed here, or the cases will damage something other than what their names
        // say.
        var mutated = damage switch
        {
            "flipped byte in the features" => Flip(bytes, bytes.Length - 100),
            "flipped byte in the checksum" => Flip(bytes, bytes.Length - 1),
            "cut short" => bytes[..(bytes.Length / 2)],
            "bytes appended" => [.. bytes, 0, 0, 0],
            "newer format version" => With(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), 3)),
            "older format version" => With(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), 1)),
            "unknown flags" => With(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(10), 4)),
            "a picture, not target data" => File.ReadAllBytes(cards.Cards["robot"]),
            "empty file" => [],
            "features outside the picture, checksum recomputed" => MoveFirstFeatureOutside(cards.Targets[0]),
            _ => throw new ArgumentException(damage),
        };
        var path = Path.Combine(dir, "broken.etd");
        File.WriteAllBytes(path, mutated);

        var e = Assert.Throws<TargetDataException>(() => TargetDataFile.Read(path));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_file_names_the_path()
    {
        var path = Path.Combine(dir, "absent.etd");
        // A missing file must surface as TargetDataException, not as the FileNotFoundException of
        // the platform, so callers have one type to catch.
        var e = Assert.Throws<TargetDataException>(() => TargetDataFile.Read(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Folder_without_target_data_is_an_error_not_an_empty_database()
    {
        // The folder was created for this test and nothing has been written to it.
        var e = Assert.Throws<TargetDataException>(() => TargetDatabase.LoadDirectory(dir));
        Assert.Contains("no .etd files", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// XOR with a non-zero mask is sure to change the byte, whatever its value.
    /// </summary>
    private static byte[] Flip(byte[] b, int at) => With(b, c => c[at] ^= 0x40);

    private static byte[] With(byte[] b, Action<byte[]> change)
    {
        // The change is made to a clone, so the caller's array stays valid.
        var copy = (byte[])b.Clone();
        change(copy);
        return copy;
    }

    private static byte[] MoveFirstFeatureOutside(TargetData t)
    {
        var sets = t.Features.ToList();
        var first = sets[0];
        // ToList copies the list but not the feature sets in it, which belong to the fixture's
        // shared target. Cloning X keeps the bad coordinate out of the other tests that use that
        // target.
        var x = (float[])first.X.Clone();
        // Three times the width lies beyond the right edge for any positive width.
        x[0] = t.ReferenceWidth * 3;
        sets[0] = new FeatureSet(first.Scale, first.View, x, first.Y, first.Size, first.Angle, first.Descriptors);
        // Writing the whole target anew gives a matching checksum, so only a check of the
        // positions themselves can refuse this file.
        return TargetDataFile.ToBytes(new TargetData(t.Name, t.PhysicalWidth, t.ReferenceWidth, t.ReferenceHeight, t.ReferencePng, sets, t.ColourPng));
    }
}

/*
 * Exercises the user card store and the printable card on real files in a temporary folder that is
 * deleted after each test. Store tests write or build the index at `Index`, change it through
 * `UserCardStore`, then open a second store on the same folder to see what reached the disk. The
 * print test needs no store: it encodes a picture as PNG, wraps that in a PDF and measures both.
 */
using CardSight.Tracking.Vision;
using UglyToad.PdfPig;

namespace CardSight.App.Tests.UserCards;

public sealed class UserCardStoreTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-store-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    private string Index => Path.Combine(data, "user-cards", "cards.json");

    private static UserCardPicture Picture(int seed) => UserCardPicture.FromPicture(SimulatedDesk.DistractorPicture(seed), "test");

    /// <summary>
    /// Broken JSON, a `cards` value that is no list, the content `dragon`, number 7001 used twice,
    /// number 12 with a path as its name, and the name `a_find`. One bad entry is enough to reject
    /// the whole index.
    /// </summary>
    public static TheoryData<string> DamagedIndexes => new()
    {
        "{ not json",
        """{ "cards": 3 }""",
        """{ "cards": [ { "number": 7001, "name": "A", "content": "dragon" } ] }""",
        """{ "cards": [ { "number": 7001, "name": "A", "content": "robot" }, { "number": 7001, "name": "B", "content": "car" } ] }""",
        """{ "cards": [ { "number": 12, "name": "../../x", "content": "robot" } ] }""",
        """{ "cards": [ { "number": 7001, "name": "a_find", "content": "robot" } ] }""",
    };

    [Theory]
    [MemberData(nameof(DamagedIndexes))]
    public void An_index_that_cannot_be_trusted_lists_nothing_and_refuses_every_change_keeping_the_file(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Index)!);
        File.WriteAllText(Index, text);

        var store = UserCardStore.ForDataFolder(data);

        Assert.Empty(store.Cards);
        Assert.NotNull(store.UnreadableReason);
        using var picture = Picture(3);
        Assert.Equal(UserCardRefusalKind.NotWritten, Assert.Throws<UserCardRefusedException>(() => store.Add("New", "robot", picture)).Kind);
        // Some of the damaged texts do contain a card named A, yet removal is refused as not
        // written rather than tried.
        Assert.Equal(UserCardRefusalKind.NotWritten, Assert.Throws<UserCardRefusedException>(() => store.Remove("A")).Kind);
        Assert.Equal(text, File.ReadAllText(Index));
    }

    [Fact]
    public void The_hundredth_card_is_the_last_and_numbers_are_never_taken_from_the_name()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Index)!);
        // Numbers run from 7001 to 7099, leaving exactly one free place, 7100.
        var entries = Enumerable.Range(0, 99).Select(i => $$"""{ "number": {{7001 + i}}, "name": "Card {{i}}", "content": "robot" }""");
        File.WriteAllText(Index, "{ \"cards\": [" + string.Join(",", entries) + "] }");
        var store = UserCardStore.ForDataFolder(data);
        using var picture = Picture(4);

        // The name imitates the target name of card 7001, but the target name is built from the
        // assigned number and the content, giving `7100_car`.
        var last = store.Add("7001_robot", "car", picture);

        Assert.Equal(7100, last.Number);
        Assert.Equal("7100_car", last.TargetName);
        Assert.Equal("7100_car", TargetDataFile.Read(store.TargetPath(last)).Name);
        Assert.Equal(UserCardRefusalKind.Full, Assert.Throws<UserCardRefusedException>(() => store.Add("One more", "robot", picture)).Kind);
        Assert.Equal(100, UserCardStore.ForDataFolder(data).Cards.Count);
    }

    [Fact]
    public void Rename_and_another_content_are_kept_and_a_taken_name_is_refused()
    {
        var store = UserCardStore.ForDataFolder(data);
        using (var a = Picture(5)) store.Add("First", "robot", a);
        using (var b = Picture(6)) store.Add("Second", "robot", b);

        // Names match without regard to case: `first` finds `First`. Further down, ` renamed `
        // collides with `Renamed`, so surrounding spaces do not count either.
        store.Rename("first", "Renamed");
        // The predicate decides which contents are unlocked; here it admits only `koi_fish`, so
        // `car` is refused below.
        store.SetContent("Renamed", "koi_fish", c => c == "koi_fish");

        Assert.Equal(UserCardRefusalKind.DuplicateName, Assert.Throws<UserCardRefusedException>(() => store.Rename("second", " renamed ")).Kind);
        Assert.Equal(UserCardRefusalKind.LockedContent, Assert.Throws<UserCardRefusedException>(() => store.SetContent("Second", "car", c => c == "koi_fish")).Kind);
        var again = UserCardStore.ForDataFolder(data);
        Assert.Equal([new UserCard(7001, "Renamed", "koi_fish"), new UserCard(7002, "Second", "robot")], again.Cards);
        // The target file carries the content in its name, so changing the content must rewrite it
        // too.
        Assert.Equal("7001_koi_fish", TargetDataFile.Read(again.TargetPath(again.Cards[0])).Name);
    }

    [Fact]
    public void The_printed_card_is_300_dpi_and_its_pdf_page_holds_it_at_63_by_88_mm_inside_cut_marks()
    {
        using var picture = Picture(7);
        var png = picture.EncodePng();

        // pHYs right after the header: 11811 pixels per metre is 300 dpi.
        Assert.Equal("pHYs"u8.ToArray(), png[37..41]);
        // The offset is 8 signature bytes, 25 for the IHDR chunk, then 4 each for the pHYs length
        // and type: 8 + 25 + 4 + 4 = 41.
        Assert.Equal(11811u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(41)));
        // 63 mm at 300 dpi is 744.09 pixels and 88 mm is 1039.37, rounded to whole pixels.
        using (var decoded = OpenCvSharp.Cv2.ImDecode(png, OpenCvSharp.ImreadModes.Color)) Assert.Equal((744, 1039), (decoded.Width, decoded.Height));

        using var pdf = PdfDocument.Open(PrintableCard.EncodePdf(png));
        var page = Assert.Single(pdf.GetPages());
        // PDF lengths are in points, 72 to the inch. The page is the card plus 10 mm on each side:
        // 63 + 20 = 83 and 88 + 20 = 108.
        const double PointsPerMm = 72 / 25.4;
        Assert.Equal(83, page.Width / PointsPerMm, 1);
        Assert.Equal(108, page.Height / PointsPerMm, 1);
        var image = Assert.Single(page.GetImages());
        Assert.Equal(63, image.BoundingBox.Width / PointsPerMm, 1);
        Assert.Equal(88, image.BoundingBox.Height / PointsPerMm, 1);
        Assert.Equal(10, image.BoundingBox.Left / PointsPerMm, 1);
        Assert.Equal(10, image.BoundingBox.Bottom / PointsPerMm, 1);
    }
}

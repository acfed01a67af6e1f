/*
 * Tests the draft that stands between a picture file and a finished user card. Open reads the
 * picture and reports a refusal as data, so that a weak picture can still be shown, while Confirm
 * throws when the card may not be made. Only a successful Confirm adds to the store and starts the
 * printing, which runs as a task of its own.
 */
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.App.Tests.UserCards;

public sealed class UserCardDraftTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("cardsight-draft-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Saves the picture in the test's folder and returns its path. It takes ownership of the Mat
    /// and disposes it, so callers must not use the picture afterwards.
    /// </summary>
    private string Write(string name, Mat picture)
    {
        var path = Path.Combine(dir, name);
        Assert.True(Cv2.ImWrite(path, picture));
        picture.Dispose();
        return path;
    }

    [Fact]
    public async Task A_good_picture_offers_the_unlocked_contents_and_confirming_makes_and_prints_the_card()
    {
        var store = UserCardStore.ForDataFolder(Path.Combine(dir, "data"));
        Func<string, bool> unlocked = c => c is "robot" or "lotus";
        using var draft = UserCardDraft.Open(Write("p.png", SimulatedDesk.DistractorPicture(70, 1600, 1200)), store, [], unlocked, Path.Combine(dir, "print"));

        Assert.Null(draft.Refusal);
        // The offer is in alphabetical order and holds only what the predicate lets through.
        Assert.Equal(["lotus", "robot"], draft.Contents);
        Assert.Equal((draft.Card.Width, draft.Card.Height), (744, 1039));
        Assert.Equal((draft.Card.Width, draft.Card.Height), (draft.Overlay.Width, draft.Overlay.Height));

        // Confirm checks the lock itself and does not rely on the list offered. The refusal leaves
        // the store empty and the draft usable, as the next Confirm shows.
        Assert.Equal(UserCardRefusalKind.LockedContent, Assert.Throws<UserCardRefusedException>(() => draft.Confirm("Mine", "car", unlocked)).Kind);
        Assert.Empty(store.Cards);
        var card = draft.Confirm("Mine", "lotus", unlocked);

        Assert.Equal("7001_lotus", card.TargetName);
        // Printing is set by confirming and must be awaited before the files are looked for; the
        // folder is also deleted when the test ends.
        var (png, pdf) = await draft.Printing!;
        Assert.True(File.Exists(png) && File.Exists(pdf));
        // A draft makes one card only; a second Confirm throws even with valid arguments.
        Assert.Throws<InvalidOperationException>(() => draft.Confirm("Again", "lotus", unlocked));
    }

    [Fact]
    public void A_weak_picture_is_shown_with_its_reasons_and_cannot_be_confirmed()
    {
        var store = UserCardStore.ForDataFolder(Path.Combine(dir, "data"));
        // Broad soft stripes: a picture, but nothing for the tracker to hold on to.
        var plain = new Mat(1000, 800, MatType.CV_8UC3, new Scalar(180, 170, 160));
        // Four stripes 120 pixels high, starting at 0, 250, 500 and 750, in a colour close to the
        // background, so that edges are few and faint.
        for (var y = 0; y < 1000; y += 250) Cv2.Rectangle(plain, new Rect(0, y, 800, 120), new Scalar(150, 160, 175), -1);
        using var draft = UserCardDraft.Open(Write("plain.png", plain), store, [], _ => true, Path.Combine(dir, "print"));

        Assert.NotNull(draft.Refusal);
        Assert.Contains("large plain areas", draft.Weaknesses);
        Assert.Equal(UserCardRefusalKind.TooLittleDetail, Assert.Throws<UserCardRefusedException>(() => draft.Confirm("Plain", "robot", _ => true)).Kind);
        Assert.Empty(store.Cards);
        // The refusal comes before printing, so not even the output folder is created.
        Assert.False(Directory.Exists(Path.Combine(dir, "print")));
    }
}

using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.App;

/// <summary>
/// A card being made, as the "Your card" screen shows it: the card as it will print, its rating with the reasons
/// in a user's words, where the tracker finds features and which areas are too plain, the contents it may carry,
/// and why it cannot be made as it is. Confirming stores it (the running tracker hears of it at once) and
/// writes the printable files on a worker, so the frame goes on.
/// </summary>
public sealed class UserCardDraft : IDisposable
{
    private readonly UserCardStore store;
    private readonly UserCardPicture picture;
    private readonly string printFolder;

    private UserCardDraft(UserCardStore store, UserCardPicture picture, UserCardRefusedException? refusal, IReadOnlyList<string> contents, string printFolder)
    {
        this.store = store;
        this.picture = picture;
        this.printFolder = printFolder;
        RefusalReason = refusal;
        Contents = contents;
        Overlay = TargetRater.Overlay(picture.Colour);
    }

    /// <summary>The card as it prints (BGR).</summary>
    public Mat Card => picture.Colour;

    /// <summary>The card with its features ringed and its plain areas shaded.</summary>
    public Mat Overlay { get; }

    public TargetRating Rating => picture.Rating;

    public IReadOnlyList<string> Weaknesses => picture.Weaknesses;

    /// <summary>Why this picture cannot become a card (too weak, too like another card), or null.</summary>
    public string? Refusal => RefusalReason?.Message;

    /// <summary>The refusal of the picture with its kind and the card it is too like, for a screen to say in the user's language.</summary>
    public UserCardRefusedException? RefusalReason { get; }

    /// <summary>The unlocked contents, in catalogue order: the choice of what appears on the card.</summary>
    public IReadOnlyList<string> Contents { get; }

    /// <summary>
    /// The printing of a confirmed card; its result names the files. A printing that fails leaves the card made
    /// (it can be printed again), and the screen says so.
    /// </summary>
    public Task<(string Png, string Pdf)>? Printing { get; private set; }

    /// <summary>Opens a picture: refused at once only when it is no picture or outside the size rule; other faults are in <see cref="Refusal"/>.</summary>
    public static UserCardDraft Open(string picturePath, UserCardStore store, IReadOnlyList<TargetData> others, Func<string, bool> isUnlocked, string printFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(isUnlocked);
        return Open(UserCardPicture.Load(picturePath, requireAcceptable: false), store, others, isUnlocked, printFolder);
    }

    /// <summary>Opens a picture already decoded (a camera still); the draft owns it from now on.</summary>
    public static UserCardDraft Open(UserCardPicture picture, UserCardStore store, IReadOnlyList<TargetData> others, Func<string, bool> isUnlocked, string printFolder)
    {
        ArgumentNullException.ThrowIfNull(picture);
        try
        {
            ArgumentNullException.ThrowIfNull(store);
            ArgumentNullException.ThrowIfNull(isUnlocked);
            UserCardRefusedException? refusal = null;
            if (picture.Weakness is { } weakness) refusal = new UserCardRefusedException(UserCardRefusalKind.TooLittleDetail, weakness);
            else
            {
                try
                {
                    UserCardMaker.CheckUnlike(picture, store, others);
                }
                catch (UserCardRefusedException e)
                {
                    refusal = e;
                }
            }
            var contents = ContentCatalogue.Ids.Where(isUnlocked).ToList();
            return new UserCardDraft(store, picture, refusal, contents, printFolder);
        }
        catch
        {
            picture.Dispose();
            throw;
        }
    }

    /// <summary>Makes the card, or refuses with the reason (the picture's, the name's or the content's); nothing is written on a refusal.</summary>
    public UserCard Confirm(string? name, string? content, Func<string, bool> isUnlocked)
    {
        if (Printing != null) throw new InvalidOperationException("this card has been made already");
        var trimmed = UserCardMaker.CheckRequest(store, name, content, isUnlocked);
        if (RefusalReason is { } refused) throw new UserCardRefusedException(refused.Kind, refused.Message) { Subject = refused.Subject, SubjectIsOwnCard = refused.SubjectIsOwnCard };
        var card = store.Add(trimmed, content!, picture);
        // The worker reads only the card's own picture file, written above and never changed: the store stays
        // on the frame thread.
        var cardPicture = store.PicturePath(card);
        var folder = printFolder;
        Printing = Task.Run(() => PrintableCard.Write(card, File.ReadAllBytes(cardPicture), folder));
        return card;
    }

    public void Dispose()
    {
        Overlay.Dispose();
        picture.Dispose();
    }
}

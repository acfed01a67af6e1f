using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.App;

/// <summary>
/// A picture the user wants as a card, decoded and rated: it is refused, with the reason in plain words, when it
/// is not a picture, is too small or too large to track, or has too little for the tracker to hold on to.
/// </summary>
public sealed class UserCardPicture : IDisposable
{
    /// <summary>A picture needs this many pixels on its long side to be found at arm's length.</summary>
    public const int MinLongSide = PictureHeader.MinLongSide;

    private UserCardPicture(Mat card, TargetRating rating)
    {
        Colour = card;
        Rating = rating;
    }

    /// <summary>The card as it prints (the picture in its frame, 300 dpi), BGR; the card's target is built from it.</summary>
    public Mat Colour { get; }

    public TargetRating Rating { get; }

    public bool IsAcceptable => Rating.IsAcceptable;

    /// <summary>Why the tracker would find this card too rarely, in a user's words; null for a picture good enough.</summary>
    public string? Weakness => IsAcceptable ? null : $"rates {Rating.Score}/100, too weak to be found reliably: {string.Join(", ", Weaknesses.DefaultIfEmpty("too little detail"))}";

    /// <summary>What the rating says in a user's words; empty for a picture with no weakness.</summary>
    public IReadOnlyList<string> Weaknesses => WeaknessesOf(Rating);

    /// <param name="path">The picture file.</param>
    /// <param name="requireAcceptable">False to keep a weak picture (to show its rating and reasons); <see cref="IsAcceptable"/> tells.</param>
    public static UserCardPicture Load(string path, bool requireAcceptable = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        Mat colour;
        try
        {
            colour = TargetBuilder.LoadPicture(path);
        }
        catch (TargetDataException e)
        {
            // The size limit is checked from the header; everything else is "not a picture" to the user.
            var kind = e.Message.Contains("megapixel", StringComparison.Ordinal) || e.Message.Contains("bytes, more than", StringComparison.Ordinal)
                || e.Message.Contains("pixels on its long side", StringComparison.Ordinal)
                ? UserCardRefusalKind.PictureSize
                : UserCardRefusalKind.NotAPicture;
            throw new UserCardRefusedException(kind, e.Message);
        }
        return FromPicture(colour, path, requireAcceptable);
    }

    /// <summary>Takes <paramref name="colour"/> (BGR; owned from now on) through the same checks as a file.</summary>
    public static UserCardPicture FromPicture(Mat colour, string source, bool requireAcceptable = true)
    {
        ArgumentNullException.ThrowIfNull(colour);
        try
        {
            if (Math.Max(colour.Width, colour.Height) < MinLongSide)
                throw new UserCardRefusedException(UserCardRefusalKind.PictureSize, $"picture '{source}' is {colour.Width}x{colour.Height}; a card's picture needs at least {MinLongSide} pixels on its long side");
            var card = PrintableCard.Compose(colour);
            var rating = TargetRater.Rate(card);
            if (!rating.IsAcceptable && requireAcceptable)
            {
                card.Dispose();
                throw new UserCardRefusedException(UserCardRefusalKind.TooLittleDetail, $"picture '{source}' rates {rating.Score}/100, too weak to be found reliably: {string.Join(", ", WeaknessesOf(rating).DefaultIfEmpty("too little detail"))}");
            }
            return new UserCardPicture(card, rating);
        }
        finally
        {
            colour.Dispose();
        }
    }

    public static IReadOnlyList<string> WeaknessesOf(TargetRating rating)
    {
        ArgumentNullException.ThrowIfNull(rating);
        var words = new List<string>();
        if (rating.FeatureCount < 300) words.Add("too little detail");
        if (rating.Spread < 0.75) words.Add("large plain areas");
        if (rating.Repetition > 0.15) words.Add("repeating pattern");
        if (rating.Contrast < 0.6) words.Add("too little contrast");
        return words;
    }

    /// <summary>
    /// The name of the first of <paramref name="others"/> that the tracker takes this picture for, or null: the
    /// picture is shown to a tracker of those targets as a camera would see the card held flat, and any card it
    /// reports would be confused with this one on the desk.
    /// </summary>
    public string? MostAlike(IReadOnlyList<TargetData> others)
    {
        ArgumentNullException.ThrowIfNull(others);
        if (others.Count == 0) return null;
        using var db = new TargetDatabase(others);
        using var tracker = new CardTracker(db);
        var frame = DeskFrame(Colour, 640, 480, 360);
        for (var i = 0; i < 2; i++)
        {
            var result = tracker.Process(new CameraFrame(frame, 640, 480, i, TimeSpan.FromSeconds(i / 30.0)));
            if (result.Poses.Count > 0) return result.Poses[0].Name;
        }
        return null;
    }

    /// <summary>The picture scaled to <paramref name="cardHeight"/> pixels high, centred on a plain grey frame, as RGB bytes.</summary>
    private static byte[] DeskFrame(Mat picture, int width, int height, int cardHeight)
    {
        var h = Math.Min(cardHeight, height - 16);
        var w = (int)Math.Round(picture.Width * (double)h / picture.Height);
        if (w > width - 16)
        {
            w = width - 16;
            h = (int)Math.Round(picture.Height * (double)w / picture.Width);
        }
        using var frame = new Mat(height, width, MatType.CV_8UC3, new Scalar(120, 128, 136));
        using var small = picture.Resize(new Size(Math.Max(1, w), Math.Max(1, h)), 0, 0, InterpolationFlags.Area);
        using (var roi = new Mat(frame, new Rect((width - small.Width) / 2, (height - small.Height) / 2, small.Width, small.Height))) small.CopyTo(roi);
        using var rgb = new Mat();
        Cv2.CvtColor(frame, rgb, ColorConversionCodes.BGR2RGB);
        var bytes = new byte[width * height * 3];
        System.Runtime.InteropServices.Marshal.Copy(rgb.Data, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>The card as a 300 dpi PNG: the store keeps no byte of the user's file as it came.</summary>
    public byte[] EncodePng() => PrintableCard.EncodePng(Colour);

    public void Dispose() => Colour.Dispose();
}

using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.App;

/// <summary>
/// Making a card from a picture, the same for the command line and the "Your card" screen: every check first
/// (room, name, content, picture, likeness to the cards there are), then the card into the store, then its
/// printable files. A refusal leaves nothing written.
/// </summary>
public static class UserCardMaker
{
    public sealed record Made(UserCard Card, TargetRating Rating, string PrintedPng, string PrintedPdf);

    /// <summary>Checks that need no picture, cheapest first; the trimmed name.</summary>
    public static string CheckRequest(UserCardStore store, string? name, string? content, Func<string, bool> isUnlocked)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.CheckWritable();
        store.CheckRoom();
        var trimmed = store.CheckName(name);
        UserCardStore.CheckContent(content, isUnlocked);
        return trimmed;
    }

    /// <summary>A refusal when the tracker would take this card for one of the shipped or user cards.</summary>
    public static void CheckUnlike(UserCardPicture picture, UserCardStore store, IReadOnlyList<TargetData> shipped)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(shipped);
        var targets = shipped.ToList();
        var owners = new Dictionary<string, UserCard>(StringComparer.Ordinal);
        foreach (var c in store.Cards)
        {
            try
            {
                targets.Add(TargetDataFile.Read(store.TargetPath(c)));
                owners[c.TargetName] = c;
            }
            catch (Exception e) when (e is TargetDataException or IOException or UnauthorizedAccessException)
            {
                CardSight.Engine.Log.Warning($"User cards: the target of card {c.Number} cannot be read: {e.Message}");
            }
        }
        if (picture.MostAlike(targets) is not { } alike) return;
        var isOwn = owners.TryGetValue(alike, out var own);
        var subject = isOwn ? own!.Name : ContentCatalogue.DisplayName(ContentName(alike).Replace("_find", "", StringComparison.Ordinal));
        var who = isOwn ? $"your card \"{subject}\"" : subject;
        throw new UserCardRefusedException(UserCardRefusalKind.TooAlike, $"too much like {who}: the camera would mistake one for the other")
        {
            Subject = subject,
            SubjectIsOwnCard = isOwn,
        };
    }

    /// <summary>Every check, then the card and its printable files; <paramref name="printFolder"/> gets card-NUMBER.png and .pdf.</summary>
    public static Made Make(UserCardStore store, string picturePath, string? name, string? content, Func<string, bool> isUnlocked, IReadOnlyList<TargetData> shipped, string printFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        var trimmed = CheckRequest(store, name, content, isUnlocked);
        using var picture = UserCardPicture.Load(picturePath);
        CheckUnlike(picture, store, shipped);
        return Confirm(store, picture, trimmed, content!, printFolder);
    }

    /// <summary>Stores a checked picture as a card and writes its printable files; the card is taken back when they cannot be written.</summary>
    public static Made Confirm(UserCardStore store, UserCardPicture picture, string name, string content, string printFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(picture);
        // The running tracker hears of the card here and prepares it while the printable files are written.
        var card = store.Add(name, content, picture);
        return Print(store, card, picture.Rating, printFolder);
    }

    /// <summary>Writes the printable files of a stored card; the card is taken back when they cannot be written.</summary>
    public static Made Print(UserCardStore store, UserCard card, TargetRating rating, string printFolder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(card);
        try
        {
            var (png, pdf) = PrintableCard.Write(card, File.ReadAllBytes(store.PicturePath(card)), printFolder);
            return new Made(card, rating, png, pdf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.Remove(card.Name);
            throw new UserCardRefusedException(UserCardRefusalKind.NotWritten, $"the printable card could not be written into '{printFolder}': {e.Message}");
        }
    }

    /// <summary>The shipped cards' targets (every target data file of the streaming-assets folder that reads).</summary>
    public static List<TargetData> ShippedTargets(string? folder = null)
    {
        var dir = folder ?? AssetFolders.StreamingAssets;
        var list = new List<TargetData>();
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.GetFiles(dir, "*" + TargetDataFile.Extension).Order(StringComparer.Ordinal))
        {
            try
            {
                list.Add(TargetDataFile.Read(f));
            }
            catch (Exception e) when (e is TargetDataException or IOException or UnauthorizedAccessException)
            {
                CardSight.Engine.Log.Warning($"User cards: shipped target '{f}' cannot be read for the likeness check: {e.Message}");
            }
        }
        return list;
    }

    /// <summary>A target name without its leading number, as recognition reads it.</summary>
    public static string ContentName(string targetName)
    {
        ArgumentNullException.ThrowIfNull(targetName);
        var i = targetName.IndexOf('_', StringComparison.Ordinal);
        return i > 0 && char.IsAsciiDigit(targetName[0]) ? targetName[(i + 1)..] : targetName;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.App;

/// <summary>
/// The user's own cards in one folder of the data folder: a small index (number, display name, content) and,
/// per card, its target data and its picture, both named by the card's number. Every change writes its files
/// before the index and the index atomically, so a crash leaves at most an unlisted file, never a listed card
/// without its data.
/// </summary>
public sealed class UserCardStore
{
    public const string FolderName = "user-cards";
    public const string IndexFileName = "cards.json";
    public const int MaxCards = 100;
    public const int MaxNameLength = 40;

    /// <summary>Numbers start high so that a user card's target name never looks like a shipped card's.</summary>
    public const int FirstNumber = 7001;

    private readonly List<UserCard> cards = [];
    private DateTime indexWritten;

    public UserCardStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        Reload();
    }

    /// <summary>The store of a data folder.</summary>
    public static UserCardStore ForDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public string Folder { get; }

    public string IndexPath => Path.Combine(Folder, IndexFileName);

    public IReadOnlyList<UserCard> Cards => cards;

    /// <summary>Why the index could not be read; while set, the store refuses every change rather than lose the cards it cannot see.</summary>
    public string? UnreadableReason { get; private set; }

    /// <summary>Raised after every change made through this store and after a reload that found other cards.</summary>
    public event Action? Changed;

    /// <summary>Raised with the store's folder after a change made through any store of this process: the running tracker follows it at once.</summary>
    public static event Action<string>? AnyChanged;

    /// <summary>Forgets every listener of <see cref="AnyChanged"/> (a new application in the same process).</summary>
    public static void ForgetListeners() => AnyChanged = null;

    public string TargetPath(UserCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return Path.Combine(Folder, card.TargetFileName);
    }

    public string PicturePath(UserCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return Path.Combine(Folder, card.PictureFileName);
    }

    public UserCard? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var trimmed = name.Trim();
        return cards.FirstOrDefault(c => string.Equals(c.Name, trimmed, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Reads the index again when another process (the command line) changed it; true when the cards changed.</summary>
    public bool ReloadIfChanged()
    {
        DateTime written;
        try
        {
            written = File.Exists(IndexPath) ? File.GetLastWriteTimeUtc(IndexPath) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (written == indexWritten) return false;
        var before = cards.ToList();
        Reload();
        if (before.SequenceEqual(cards)) return false;
        Changed?.Invoke();
        return true;
    }

    public void Reload()
    {
        cards.Clear();
        UnreadableReason = null;
        indexWritten = DateTime.MinValue;
        if (!File.Exists(IndexPath)) return;
        try
        {
            indexWritten = File.GetLastWriteTimeUtc(IndexPath);
            var root = JsonNode.Parse(File.ReadAllText(IndexPath)) as JsonObject ?? throw new JsonException("the index is not a JSON object");
            if (root["cards"] is not JsonArray list) throw new JsonException("the index has no list of cards");
            foreach (var item in list)
            {
                if (item is not JsonObject o
                    || o["number"]?.GetValueKind() != JsonValueKind.Number || !o["number"]!.AsValue().TryGetValue<int>(out var number)
                    || o["name"]?.GetValueKind() != JsonValueKind.String || o["content"]?.GetValueKind() != JsonValueKind.String)
                    throw new JsonException("an entry of the index is not a card (number, name, content)");
                var card = new UserCard(number, o["name"]!.GetValue<string>(), o["content"]!.GetValue<string>());
                // A hand-edited entry must not turn into a path or a name the tracker would misread.
                if (number < FirstNumber || number >= FirstNumber + 100_000 || NameProblem(card.Name) != null || !ContentCatalogue.Ids.Contains(card.Content, StringComparer.Ordinal))
                    throw new JsonException($"entry {number} of the index is not a valid card");
                if (cards.Any(c => c.Number == number)) throw new JsonException($"the index lists card {number} twice");
                cards.Add(card);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            cards.Clear();
            UnreadableReason = $"the index of user cards '{IndexPath}' cannot be read: {e.Message.ReplaceLineEndings(" ")}";
        }
    }

    /// <summary>Why <paramref name="name"/> (as typed, before trimming) cannot name a card, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        var n = name?.Trim() ?? string.Empty;
        if (n.Length == 0) return "the card needs a name";
        for (var i = 0; i < n.Length; i++)
        {
            // A lone half of a surrogate pair is no character at all.
            if (char.IsSurrogate(n[i]) && !(char.IsHighSurrogate(n[i]) && i + 1 < n.Length && char.IsLowSurrogate(n[i + 1])))
                return "the name may contain only printable characters";
        }
        var length = 0;
        foreach (var rune in n.EnumerateRunes())
        {
            length++;
            // Control, formatting (direction overrides, zero-width marks), private and unassigned characters
            // print as nothing or as something else than was typed.
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
                return "the name may contain only printable characters";
        }
        if (length > MaxNameLength) return string.Create(CultureInfo.InvariantCulture, $"the name is {length} characters long; a card's name has at most {MaxNameLength}");
        if (n.Contains("_find", StringComparison.OrdinalIgnoreCase)) return "the name may not contain \"_find\"";
        return null;
    }

    /// <summary>The trimmed name, or a refusal saying why it cannot be used (bad or taken by another card).</summary>
    public string CheckName(string? name, int? exceptNumber = null)
    {
        if (NameProblem(name) is { } problem) throw new UserCardRefusedException(UserCardRefusalKind.BadName, problem);
        var trimmed = name!.Trim();
        if (cards.Any(c => c.Number != exceptNumber && string.Equals(c.Name, trimmed, StringComparison.OrdinalIgnoreCase)))
            throw new UserCardRefusedException(UserCardRefusalKind.DuplicateName, $"there is already a card named \"{trimmed}\"");
        return trimmed;
    }

    /// <summary>The content, or a refusal when it is not in the catalogue or not unlocked yet.</summary>
    public static void CheckContent(string? content, Func<string, bool> isUnlocked)
    {
        ArgumentNullException.ThrowIfNull(isUnlocked);
        if (content == null || !ContentCatalogue.Ids.Contains(content, StringComparer.Ordinal))
            throw new UserCardRefusedException(UserCardRefusalKind.UnknownContent, $"\"{content}\" is not a content; choose one of: {string.Join(", ", ContentCatalogue.Ids)}");
        if (!isUnlocked(content))
            throw new UserCardRefusedException(UserCardRefusalKind.LockedContent, $"{ContentCatalogue.DisplayName(content)} is not unlocked yet: scan its card first");
    }

    public void CheckWritable()
    {
        if (UnreadableReason is { } reason) throw new UserCardRefusedException(UserCardRefusalKind.NotWritten, reason);
    }

    public void CheckRoom()
    {
        if (cards.Count >= MaxCards)
            throw new UserCardRefusedException(UserCardRefusalKind.Full, string.Create(CultureInfo.InvariantCulture, $"there are already {MaxCards} cards; delete one first"));
    }

    public int NextNumber() => cards.Count == 0 ? FirstNumber : cards.Max(c => c.Number) + 1;

    /// <summary>
    /// Stores a card whose picture has passed its checks: the target data (named after the card's number and
    /// content), the picture, then the index. Nothing is left behind when a write fails.
    /// </summary>
    public UserCard Add(string name, string content, UserCardPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        CheckWritable();
        CheckRoom();
        var trimmed = CheckName(name);
        var card = new UserCard(NextNumber(), trimmed, content);
        var target = TargetBuilder.Build(card.TargetName, picture.Colour);
        var written = new List<string>();
        try
        {
            Directory.CreateDirectory(Folder);
            WriteFile(TargetPath(card), TargetDataFile.ToBytes(target), written);
            WriteFile(PicturePath(card), picture.EncodePng(), written);
            cards.Add(card);
            SaveIndex();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cards.Remove(card);
            foreach (var f in written) TryDelete(f);
            throw new UserCardRefusedException(UserCardRefusalKind.NotWritten, $"the card could not be saved in '{Folder}': {e.Message}");
        }
        Changed?.Invoke();
        AnyChanged?.Invoke(Folder);
        return card;
    }

    /// <summary>Deletes a card's target data and picture (printed files elsewhere stay) and its index entry.</summary>
    public UserCard Remove(string name)
    {
        CheckWritable();
        var card = Find(name) ?? throw new UserCardRefusedException(UserCardRefusalKind.NoSuchCard, $"there is no card named \"{name.Trim()}\"");
        cards.Remove(card);
        try
        {
            SaveIndex();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cards.Add(card);
            cards.Sort((a, b) => a.Number.CompareTo(b.Number));
            throw new UserCardRefusedException(UserCardRefusalKind.NotWritten, $"the card could not be deleted from '{Folder}': {e.Message}");
        }
        // The index no longer lists it: files left by a failed delete are unlisted and harmless.
        TryDelete(TargetPath(card));
        TryDelete(PicturePath(card));
        Changed?.Invoke();
        AnyChanged?.Invoke(Folder);
        return card;
    }

    public UserCard Rename(string name, string newName)
    {
        CheckWritable();
        var card = Find(name) ?? throw new UserCardRefusedException(UserCardRefusalKind.NoSuchCard, $"there is no card named \"{name.Trim()}\"");
        var renamed = card with { Name = CheckName(newName, card.Number) };
        Replace(card, renamed);
        return renamed;
    }

    /// <summary>Gives a card another content: its target is written again under the new target name.</summary>
    public UserCard SetContent(string name, string content, Func<string, bool> isUnlocked)
    {
        CheckWritable();
        var card = Find(name) ?? throw new UserCardRefusedException(UserCardRefusalKind.NoSuchCard, $"there is no card named \"{name.Trim()}\"");
        CheckContent(content, isUnlocked);
        var changed = card with { Content = content };
        try
        {
            var renamed = TargetDataFile.Read(TargetPath(card)).WithName(changed.TargetName);
            AtomicFile.WriteAllBytes(TargetPath(changed), TargetDataFile.ToBytes(renamed));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TargetDataException)
        {
            throw new UserCardRefusedException(UserCardRefusalKind.NotWritten, $"the card's target could not be written again: {e.Message}");
        }
        Replace(card, changed);
        return changed;
    }

    private void Replace(UserCard card, UserCard changed)
    {
        var i = cards.IndexOf(card);
        cards[i] = changed;
        try
        {
            SaveIndex();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cards[i] = card;
            throw new UserCardRefusedException(UserCardRefusalKind.NotWritten, $"the card could not be saved in '{Folder}': {e.Message}");
        }
        Changed?.Invoke();
        AnyChanged?.Invoke(Folder);
    }

    private void SaveIndex()
    {
        var list = new JsonArray();
        foreach (var c in cards) list.Add(new JsonObject { ["number"] = c.Number, ["name"] = c.Name, ["content"] = c.Content });
        var text = new JsonObject { ["cards"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(IndexPath, text);
        indexWritten = File.GetLastWriteTimeUtc(IndexPath);
    }

    private static void WriteFile(string path, byte[] bytes, List<string> written)
    {
        written.Add(path);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"User cards: '{path}' could not be deleted: {e.Message}");
        }
    }
}

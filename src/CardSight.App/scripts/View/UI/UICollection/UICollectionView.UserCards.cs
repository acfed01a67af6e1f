using System.Globalization;
using System.Runtime.InteropServices;
using CardSight.Engine;
using OpenCvSharp;

namespace CardSight.App;

/// <summary>
/// The user's own cards below the catalogue: each tile shows the card as printed, its name and the content it
/// carries; a tile opens an editor to rename it, give it another unlocked content or delete it. Every change goes
/// through the store, so the running tracker follows at once, and the row follows every change made through any
/// store of this process (the "Your card" screen's, say) and, within a second, the command line's.
/// </summary>
public sealed partial class UICollectionView
{
    /// <summary>Frames between looks at the index for changes made by another process.</summary>
    private const int IndexCheckFrames = 30;

    /// <summary>The tile pictures are read at this width: sharp at a tile's size, small beside the printed card.</summary>
    private const int TilePictureWidth = 372;

    public RectTransform? UserCardsContainer;
    public SceneObject? UserCardPrefab;
    public SceneObject? UserCardsEmpty;
    public SceneObject? Editor;
    public SceneObject? EditorEdit;
    public SceneObject? EditorConfirm;
    public InputField? EditorName;
    public Text? EditorContentText;
    public Text? EditorRefusal;
    public Image? EditorPicture;
    public Button? EditorPreviousContent;
    public Button? EditorNextContent;
    public Button? EditorSave;
    public Button? EditorDelete;
    public Button? EditorClose;
    public Text? EditorConfirmQuestion;
    public Button? EditorConfirmDelete;
    public Button? EditorConfirmKeep;

    private readonly Dictionary<int, (DateTime Written, Sprite? Picture)> pictures = [];
    private readonly List<string> editorContents = [];
    private UserCardStore? userCards;
    private Action<string>? onAnyChanged;
    private UserCard? editing;
    private int editorContent;
    private int nextIndexCheck;

    /// <summary>The store the row shows and changes.</summary>
    public UserCardStore? UserCards => userCards;

    /// <summary>The card the editor is open for, or null.</summary>
    public UserCard? EditingCard => IsEditorOpen ? editing : null;

    public bool IsEditorOpen => Editor is { IsDestroyed: false, ActiveSelf: true } && editing != null;

    /// <summary>The content the editor's choice shows now.</summary>
    public string? EditorContent => editorContent >= 0 && editorContent < editorContents.Count ? editorContents[editorContent] : null;

    private void LoadUserCards()
    {
        userCards = UserCardStore.ForDataFolder(Application.PersistentDataPath);
        if (userCards.UnreadableReason is { } reason) Log.Error("User cards: " + reason);
        if (onAnyChanged == null)
        {
            onAnyChanged = OnAnyChanged;
            UserCardStore.AnyChanged += onAnyChanged;
        }
        AddListenerToButton(EditorClose, CloseEditor);
        AddListenerToButton(EditorPreviousContent, () => StepContent(-1));
        AddListenerToButton(EditorNextContent, () => StepContent(1));
        AddListenerToButton(EditorSave, SaveEditor);
        AddListenerToButton(EditorDelete, AskDelete);
        AddListenerToButton(EditorConfirmDelete, ConfirmDelete);
        AddListenerToButton(EditorConfirmKeep, ShowEditFields);
        UserCardPrefab?.SetActive(false);
        Editor?.SetActive(false);
        nextIndexCheck = Time.FrameCount + IndexCheckFrames;
        RefreshUserCards();
    }

    private void ForgetUserCards()
    {
        if (onAnyChanged != null) UserCardStore.AnyChanged -= onAnyChanged;
        onAnyChanged = null;
    }

    protected override void OnDestroy()
    {
        ForgetUserCards();
        base.OnDestroy();
    }

    // A change through any store of this folder, this view's own included: the list is read again so that a
    // card made on another screen shows at once.
    private void OnAnyChanged(string folder)
    {
        if (userCards == null || IsDestroyed || !string.Equals(userCards.Folder, folder, StringComparison.Ordinal)) return;
        userCards.Reload();
        RefreshUserCards();
    }

    protected override void Update()
    {
        if (userCards == null || Time.FrameCount < nextIndexCheck) return;
        nextIndexCheck = Time.FrameCount + IndexCheckFrames;
        if (userCards.ReloadIfChanged()) RefreshUserCards();
    }

    /// <summary>Builds the row again from the store; an open editor whose card is gone closes.</summary>
    public void RefreshUserCards()
    {
        if (userCards == null || UserCardPrefab == null || UserCardsContainer == null) return;
        var container = UserCardsContainer.Transform;
        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).SceneObject;
            if (!ReferenceEquals(child, UserCardPrefab)) EngineObject.DestroyImmediate(child);
        }
        var cards = userCards.Cards;
        foreach (var number in pictures.Keys.Where(n => cards.All(c => c.Number != n)).ToList()) pictures.Remove(number);
        foreach (var card in cards)
        {
            var tile = EngineObject.Instantiate(UserCardPrefab, container);
            tile.Name = "UserCard" + card.Number.ToString(CultureInfo.InvariantCulture);
            tile.SetActive(true);
            if (tile.Transform.Find("Picture")?.SceneObject.GetComponent<Image>() is { } picture) picture.Sprite = Picture(card);
            if (tile.Transform.Find("Name")?.SceneObject.GetComponent<Text>() is { } name) name.Value = card.Name;
            if (tile.Transform.Find("Content")?.SceneObject.GetComponent<Text>() is { } content) content.Value = ContentName(card.Content);
            var number = card.Number;
            AddListenerToButton(tile.GetComponent<Button>(), () => OpenEditor(number));
        }
        UserCardsContainer.SceneObject.SetActive(cards.Count > 0);
        UserCardsEmpty?.SetActive(cards.Count == 0);
        if (editing != null)
        {
            var current = cards.FirstOrDefault(c => c.Number == editing.Number);
            if (current == null) CloseEditor();
            else editing = current;
        }
    }

    /// <summary>Opens the editor for a card: its name, the unlocked contents to choose from with its own chosen.</summary>
    public void OpenEditor(int number)
    {
        var card = userCards?.Cards.FirstOrDefault(c => c.Number == number);
        if (card == null || Editor == null) return;
        editing = card;
        editorContents.Clear();
        // Its own content stays choosable even if progress was reset since.
        editorContents.AddRange(ContentCatalogue.Ids.Where(id => id == card.Content || IsUnlocked(id)));
        editorContent = editorContents.IndexOf(card.Content);
        EditorName?.SetTextWithoutNotify(card.Name);
        if (EditorPicture != null) EditorPicture.Sprite = Picture(card);
        ShowContent();
        ShowEditFields();
        Editor.SetActive(true);
    }

    public void CloseEditor()
    {
        EditorName?.DeactivateInputField();
        Editor?.SetActive(false);
        editing = null;
    }

    private void ShowEditFields()
    {
        EditorConfirm?.SetActive(false);
        EditorEdit?.SetActive(true);
        ShowRefusal(null);
    }

    private void StepContent(int step)
    {
        if (editorContents.Count == 0) return;
        editorContent = (editorContent + step + editorContents.Count) % editorContents.Count;
        ShowContent();
        ShowRefusal(null);
    }

    private void ShowContent()
    {
        EditorContentText?.Value = EditorContent is { } id ? ContentName(id) : string.Empty;
        var choice = editorContents.Count > 1;
        EditorPreviousContent?.Interactable = choice;
        EditorNextContent?.Interactable = choice;
    }

    private void ShowRefusal(string? text) => EditorRefusal?.Value = text ?? string.Empty;

    /// <summary>
    /// Keeps the typed name and the chosen content. Both are checked before either is stored, so a refusal
    /// changes nothing and says why in the editor.
    /// </summary>
    public void SaveEditor()
    {
        if (userCards == null || editing == null) return;
        var name = EditorName?.Text ?? editing.Name;
        var content = EditorContent ?? editing.Content;
        try
        {
            userCards.CheckWritable();
            var trimmed = userCards.CheckName(name, editing.Number);
            if (content != editing.Content) UserCardStore.CheckContent(content, IsUnlocked);
            var card = editing;
            if (!string.Equals(trimmed, card.Name, StringComparison.Ordinal)) editing = card = userCards.Rename(card.Name, trimmed);
            if (content != card.Content) editing = userCards.SetContent(card.Name, content, IsUnlocked);
            CloseEditor();
        }
        catch (UserCardRefusedException e)
        {
            ShowRefusal(RefusalText(e, name, content));
        }
    }

    private void AskDelete()
    {
        if (editing == null) return;
        EditorConfirmQuestion?.Value = Format("UICollection_DeleteQuestion", editing.Name);
        EditorEdit?.SetActive(false);
        EditorConfirm?.SetActive(true);
    }

    /// <summary>Deletes the card being edited: its target and picture go, its printed files stay.</summary>
    public void ConfirmDelete()
    {
        if (userCards == null || editing == null) return;
        var card = editing;
        try
        {
            userCards.Remove(card.Name);
            CloseEditor();
        }
        catch (UserCardRefusedException e)
        {
            ShowEditFields();
            ShowRefusal(RefusalText(e, card.Name, card.Content));
        }
    }

    // The store's reasons are in English for the command line; the screen says them in the user's language.
    private string RefusalText(UserCardRefusedException e, string name, string content)
    {
        if (e.Kind == UserCardRefusalKind.NotWritten) Log.Warning("User cards: " + e.Message);
        var trimmed = name.Trim();
        return e.Kind switch
        {
            UserCardRefusalKind.BadName when trimmed.Length == 0 => texts.GetText("UICollection_NameEmpty"),
            UserCardRefusalKind.BadName when trimmed.Contains("_find", StringComparison.OrdinalIgnoreCase) => texts.GetText("UICollection_NameFind"),
            UserCardRefusalKind.BadName when trimmed.EnumerateRunes().Count() > UserCardStore.MaxNameLength =>
                Format("UICollection_NameTooLong", UserCardStore.MaxNameLength.ToString(CultureInfo.CurrentCulture)),
            UserCardRefusalKind.BadName => texts.GetText("UICollection_NameUnprintable"),
            UserCardRefusalKind.DuplicateName => Format("UICollection_NameTaken", trimmed),
            UserCardRefusalKind.LockedContent or UserCardRefusalKind.UnknownContent => Format("UICollection_ContentLocked", ContentName(content)),
            _ => texts.GetText("UICollection_NotChanged"),
        };
    }

    private string Format(string key, string value) => texts.GetText(key).Replace("{0}", value, StringComparison.Ordinal);

    /// <summary>A content as the user reads it in the current language.</summary>
    public string ContentName(string contentId)
    {
        var text = texts.GetText("Content_" + contentId.Replace(" ", string.Empty, StringComparison.Ordinal));
        return string.IsNullOrEmpty(text) || text.StartsWith(CardSight.Localization.Localizer.MissingKeyMark, StringComparison.Ordinal)
            ? ContentCatalogue.DisplayName(contentId) : text;
    }

    private bool IsUnlocked(string contentId)
    {
        var open = false;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_CheckContentOpened), new CheckOpenContentModel(contentId, o => open = o));
        return open;
    }

    // The card as printed, read from the data folder (never from resources) once per version of its file.
    private Sprite? Picture(UserCard card)
    {
        var path = userCards!.PicturePath(card);
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (pictures.TryGetValue(card.Number, out var known) && known.Written == written) return known.Picture;
        var sprite = ReadPicture(path, card.Number);
        pictures[card.Number] = (written, sprite);
        return sprite;
    }

    private static Sprite? ReadPicture(string path, int number)
    {
        using var colour = Cv2.ImRead(path, ImreadModes.Color);
        if (colour.Empty())
        {
            Log.Warning($"User cards: the picture of card {number.ToString(CultureInfo.InvariantCulture)} cannot be read");
            return null;
        }
        var height = Math.Max(1, (int)Math.Round(colour.Rows * (double)TilePictureWidth / colour.Cols));
        using var small = new Mat();
        Cv2.Resize(colour, small, new OpenCvSharp.Size(TilePictureWidth, height), 0, 0, InterpolationFlags.Area);
        using var rgba = new Mat();
        Cv2.CvtColor(small, rgba, ColorConversionCodes.BGR2RGBA);
        var pixels = new byte[TilePictureWidth * height * 4];
        Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
        var name = "UserCard" + number.ToString(CultureInfo.InvariantCulture);
        return Sprite.FromTexture(new Texture2D(TilePictureWidth, height, pixels, name), name);
    }
}

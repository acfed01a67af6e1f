using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CardSight.Engine;
using CardSight.Localization;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.App;

/// <summary>What the "Your card" screen was opened for: a picture file (dropped or named), or nothing (choose one).</summary>
public sealed record YourCardRequest(string? PicturePath);

/// <summary>
/// Makes a card of the user's own picture. Without a picture it asks for one (a path, a camera still, or a file
/// dropped onto the window); with one it shows the card as it will print and, at a press, where the camera finds
/// its details and which areas are too plain, the rating and its reasons, a name field and the unlocked contents
/// to choose from. Confirming stores the card (the running tracker takes it at once) and writes the printable
/// files; a refusal says why on the screen and writes nothing. Scanning pauses while it is open.
/// </summary>
public sealed class UIYourCardView : BaseView
{
    public const string TemplatePath = "Prefabs/UI/UIYourCard";

    /// <summary>Seconds the screen stays after the printable files are written, so the user can read where.</summary>
    public const float DoneSeconds = 5f;

    public const string UnlockedSpritesPath = "Sprites/Collection/Unlocked/";

    public Button? CloseButton;
    public SceneObject? ChooseLayer;
    public InputField? PathField;
    public Button? OpenButton;
    public Button? StillButton;
    public Text? ChooseMessage;
    public SceneObject? CardLayer;
    public RectTransform? Preview;
    public RectTransform? Details;
    public Image? CardImage;
    public Image? OverlayImage;
    public Button? OverlayButton;
    public LocalizedText? OverlayLabel;
    public Text? ScoreText;
    public Text? VerdictText;
    public Text? ReasonsText;
    public InputField? NameField;
    public Button? ContentTile;
    public RectTransform? ContentContainer;
    public SceneObject? NoContentText;
    public Text? MessageText;
    public Button? ConfirmButton;
    public Button? CancelButton;
    public Button? DoneButton;

    /// <summary>Where the printable files go; empty for the user's pictures folder.</summary>
    public string PrintFolder = string.Empty;

    private static readonly Color Ink = Color.FromHex("#1E2235");
    private static readonly Color InkMuted = Color.FromHex("#6B7085");
    private static readonly Color Success = Color.FromHex("#19A974");
    private static readonly Color Danger = Color.FromHex("#E5484D");

    private readonly List<(string Id, Button Tile)> tiles = [];
    private readonly List<Texture2D> textures = [];
    private UserCardStore? store;
    private List<TargetData>? shipped;
    private Task<UserCardDraft>? opening;
    private UserCardDraft? draft;
    private UserCard? made;
    private bool showOverlay;
    private bool? landscape;
    private float closeAt = float.PositiveInfinity;
    private bool closing;
    private bool trackerStopped;
    private Action? onBackKey;

    public enum State { Choosing, Checking, Card, Printing, Done }

    public State Current { get; private set; } = State.Choosing;

    /// <summary>The card being made, once a picture has been looked at.</summary>
    public UserCardDraft? Draft => draft;

    /// <summary>The content chosen for the card.</summary>
    public string? ChosenContent { get; private set; }

    /// <summary>The card made by the last confirm.</summary>
    public UserCard? Made => made;

    public void LoadView()
    {
        AddListenerToButton(CloseButton, OnBackButton);
        AddListenerToButton(OpenButton, OnOpenButton);
        AddListenerToButton(StillButton, TakeStill);
        AddListenerToButton(OverlayButton, ToggleOverlay);
        AddListenerToButton(ConfirmButton, Confirm);
        AddListenerToButton(CancelButton, Cancel);
        AddListenerToButton(DoneButton, Close);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBackKey ??= OnBackKey);
        ContentTile?.SceneObject.SetActive(false);
        PathField?.OnEndEdit.AddListener(_ =>
        {
            if (Input.GetKeyDown(Key.Enter)) OnOpenButton();
        });
        store = UserCardStore.ForDataFolder(Application.PersistentDataPath);
        ShowChoosing(null);
        if (EventData is YourCardRequest { PicturePath: { Length: > 0 } path }) OpenPicture(path);
        // The camera picture is covered: no card found behind the screen, no content loaded out of sight.
        Raise(EventGlobal.E_StopImageTracker);
        trackerStopped = true;
        Show();
    }

    public void RemoveView()
    {
        if (onBackKey != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBackKey);
        draft?.Dispose();
        draft = null;
        // A picture still being looked at is let go when it is ready.
        opening?.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        opening = null;
        textures.Clear();
    }

    // ---- choosing ---------------------------------------------------------------------------

    private void ShowChoosing(string? message, bool error = true)
    {
        Current = State.Choosing;
        ChooseLayer?.SetActive(true);
        CardLayer?.SetActive(false);
        SetMessage(ChooseMessage, message, error ? Danger : InkMuted);
    }

    private void OnOpenButton()
    {
        var path = PathField?.Text.Trim() ?? string.Empty;
        if (path.Length >= 2 && path[0] == '"' && path[^1] == '"') path = path[1..^1];
        if (path.Length == 0)
        {
            ShowChoosing(T("UIYourCard_NoFile"));
            return;
        }
        if (path.StartsWith('~')) path = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        OpenPicture(path);
    }

    /// <summary>Looks at a picture file (a drop, the path field): checked on a worker while the frame goes on.</summary>
    public void OpenPicture(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Current is State.Printing or State.Done) return;
        if (!File.Exists(path))
        {
            DropDraft();
            ShowChoosing(T("UIYourCard_NoFile"));
            return;
        }
        var full = Path.GetFullPath(path);
        Check(others => UserCardPicture.Load(full, requireAcceptable: false));
    }

    /// <summary>The camera's current picture as the card's picture (webcam, video file or the simulated desk).</summary>
    public void TakeStill()
    {
        if (Current is State.Printing or State.Done) return;
        var frame = FindObjectOfType<CameraFrameBackground>()?.Frame ?? FindObjectOfType<ImageTracker>()?.CurrentFrame;
        if (frame == null)
        {
            ShowChoosing(T("UIYourCard_NoStill"));
            return;
        }
        Check(_ =>
        {
            var rgb = new Mat(frame.Height, frame.Width, MatType.CV_8UC3);
            Marshal.Copy(frame.Rgb, 0, rgb.Data, frame.Rgb.Length);
            var bgr = new Mat();
            Cv2.CvtColor(rgb, bgr, ColorConversionCodes.RGB2BGR);
            rgb.Dispose();
            return UserCardPicture.FromPicture(bgr, "camera still", requireAcceptable: false);
        });
    }

    private void Check(Func<IReadOnlyList<TargetData>, UserCardPicture> load)
    {
        DropDraft();
        Current = State.Checking;
        SetMessage(ChooseMessage, T("UIYourCard_Checking"), InkMuted);
        // Asked here: the unlock records belong to the frame thread.
        var unlocked = ContentCatalogue.Ids.Where(IsUnlocked).ToHashSet(StringComparer.Ordinal);
        var cards = store!;
        var folder = PrintFolder.Length > 0 ? PrintFolder : PrintableCard.PicturesFolder();
        var known = shipped;
        opening = Task.Run(() =>
        {
            known ??= UserCardMaker.ShippedTargets();
            shipped = known;
            return UserCardDraft.Open(load(known), cards, known, unlocked.Contains, folder);
        });
    }

    private void DropDraft()
    {
        draft?.Dispose();
        draft = null;
        opening?.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        opening = null;
    }

    protected override void Update()
    {
        if (opening is { IsCompleted: true } done)
        {
            opening = null;
            if (done.IsCompletedSuccessfully) ShowCard(done.Result);
            else ShowChoosing(done.Exception?.InnerException is UserCardRefusedException e ? RefusalText(e, null, null) : T("UIYourCard_NotAPicture"));
        }
        if (Current == State.Printing && draft?.Printing is { IsCompleted: true } printing)
        {
            Current = State.Done;
            if (printing.IsCompletedSuccessfully)
            {
                var folder = Path.GetDirectoryName(printing.Result.Png) ?? printing.Result.Png;
                SetMessage(MessageText, string.Format(CultureInfo.InvariantCulture, T("UIYourCard_Done"), folder), Success);
                Log.Info($"User card {made!.Number} printable files written");
            }
            else
            {
                var why = printing.Exception?.InnerException?.Message ?? string.Empty;
                SetMessage(MessageText, string.Format(CultureInfo.InvariantCulture, T("UIYourCard_PrintFailed"), why), Danger);
                Log.Error($"User card {made!.Number}: the printable files could not be written: {why}");
            }
            closeAt = Time.UnscaledTime + DoneSeconds;
        }
        if (Current == State.Done && Time.UnscaledTime >= closeAt) Close();
        LayOut();
    }

    // ---- the card ---------------------------------------------------------------------------

    private void ShowCard(UserCardDraft opened)
    {
        draft = opened;
        Current = State.Card;
        ChooseLayer?.SetActive(false);
        CardLayer?.SetActive(true);
        textures.Clear();
        CardImage?.Sprite = ToSprite(opened.Card, "card");
        OverlayImage?.Sprite = ToSprite(opened.Overlay, "card features");
        SetOverlay(false);
        ScoreText?.Value = opened.Rating.Score.ToString(CultureInfo.InvariantCulture);
        var weak = !opened.Rating.IsAcceptable;
        var alike = opened.RefusalReason?.Kind == UserCardRefusalKind.TooAlike;
        if (VerdictText != null)
        {
            VerdictText.Value = T(weak ? "UIYourCard_VerdictWeak" : alike ? "UIYourCard_VerdictAlike" : "UIYourCard_VerdictGood");
            VerdictText.Color = weak || alike ? Danger : Success;
        }
        var reasons = opened.Weaknesses.Select(ReasonKey).ToList();
        if (reasons.Count == 0) reasons.Add(weak ? "UIYourCard_ReasonDetail" : "UIYourCard_ReasonGood");
        ReasonsText?.Value = string.Join("\n", reasons.Select(k => "- " + T(k)));
        FillContents(opened.Contents);
        ConfirmButton?.SceneObject.SetActive(true);
        CancelButton?.SceneObject.SetActive(true);
        DoneButton?.SceneObject.SetActive(false);
        ConfirmButton?.Interactable = opened.RefusalReason == null;
        SetMessage(MessageText, opened.RefusalReason is { } refusal ? RefusalText(refusal, null, null) : null, Danger);
        landscape = null;
    }

    private static string ReasonKey(string weakness) => weakness switch
    {
        "large plain areas" => "UIYourCard_ReasonPlain",
        "repeating pattern" => "UIYourCard_ReasonRepeating",
        "too little contrast" => "UIYourCard_ReasonContrast",
        _ => "UIYourCard_ReasonDetail",
    };

    private void FillContents(IReadOnlyList<string> contents)
    {
        foreach (var (_, tile) in tiles) Destroy(tile.SceneObject);
        tiles.Clear();
        ChosenContent = null;
        NoContentText?.SetActive(contents.Count == 0);
        if (ContentTile == null || ContentContainer == null) return;
        var size = ((RectTransform)ContentTile.Transform).SizeDelta;
        const float Gap = 16;
        for (var i = 0; i < contents.Count; i++)
        {
            var id = contents[i];
            var obj = EngineObject.Instantiate(ContentTile.SceneObject, ContentContainer);
            obj.Name = id;
            obj.SetActive(true);
            ((RectTransform)obj.Transform).AnchoredPosition = new Vector2(i * (size.X + Gap), -8);
            if (obj.Transform.Find("Picture")?.SceneObject.GetComponent<Image>() is { } picture)
                picture.Sprite = Resources.Load<Sprite>(UnlockedSpritesPath + id);
            var button = obj.GetComponent<Button>()!;
            AddListenerToButton(button, () => Choose(id));
            tiles.Add((id, button));
        }
        ContentContainer.SizeDelta = new Vector2(Math.Max(0, (contents.Count * (size.X + Gap)) - Gap), 0);
        if (contents.Count > 0) Choose(contents[0]);
    }

    /// <summary>Chooses the content that appears on the card.</summary>
    public void Choose(string content)
    {
        ChosenContent = content;
        foreach (var (id, tile) in tiles)
            tile.Transform.Find("Frame")?.SceneObject.SetActive(id == content);
    }

    public void ToggleOverlay() => SetOverlay(!showOverlay);

    public bool OverlayShown => showOverlay;

    private void SetOverlay(bool on)
    {
        showOverlay = on;
        OverlayImage?.SceneObject.SetActive(on);
        if (OverlayLabel != null)
        {
            OverlayLabel.localizeKey = on ? "UIYourCard_ShowCard" : "UIYourCard_ShowFeatures";
            OverlayLabel.Refresh();
        }
    }

    /// <summary>Makes the card from what the screen shows, or says why not; nothing is written on a refusal.</summary>
    public void Confirm()
    {
        if (Current != State.Card || draft == null) return;
        var name = NameField?.Text ?? string.Empty;
        try
        {
            made = draft.Confirm(name, ChosenContent, IsUnlocked);
        }
        catch (UserCardRefusedException e)
        {
            SetMessage(MessageText, RefusalText(e, name, ChosenContent), Danger);
            return;
        }
        Log.Info($"User card {made.Number} made: {made.TargetName}");
        Current = State.Printing;
        SetMessage(MessageText, T("UIYourCard_Printing"), Success);
        ConfirmButton?.SceneObject.SetActive(false);
        CancelButton?.SceneObject.SetActive(false);
        DoneButton?.SceneObject.SetActive(true);
    }

    public void Cancel() => Close();

    // Back from a picture goes to choosing another; back from choosing leaves.
    private void OnBackButton()
    {
        if (Current is State.Card or State.Checking)
        {
            DropDraft();
            ShowChoosing(null);
            return;
        }
        Close();
    }

    // The back key is the header's back button, without its click; while the card is being made it waits.
    private void OnBackKey()
    {
        if (Current is State.Printing) return;
        if (Current == State.Done) Close();
        else OnBackButton();
    }

    public void Close()
    {
        if (closing) return;
        closing = true;
        Hide(() =>
        {
            CloseScreen(new ResourcePrefabModel(TemplatePath));
            // Opened over the collection, scanning stays paused until the collection closes.
            if (trackerStopped && !UIScreenResourcePath.IsContainsInScene(UIScreenResourcePath.UICollection)) Raise(EventGlobal.E_StartImageTracker);
        });
    }

    // ---- words and pictures -----------------------------------------------------------------

    private bool IsUnlocked(string content)
    {
        var open = false;
        Raise(EventGlobal.E_CheckContentOpened, new CheckOpenContentModel(content, o => open = o));
        return open;
    }

    private string T(string key) => texts.GetText(key);

    /// <summary>A refusal in the user's language, naming what it is about.</summary>
    public string RefusalText(UserCardRefusedException refusal, string? name, string? content)
    {
        ArgumentNullException.ThrowIfNull(refusal);
        string F(string key, string arg) => string.Format(CultureInfo.InvariantCulture, T(key), arg);
        return refusal.Kind switch
        {
            UserCardRefusalKind.NotAPicture => T("UIYourCard_NotAPicture"),
            UserCardRefusalKind.PictureSize => T("UIYourCard_PictureSize"),
            UserCardRefusalKind.TooLittleDetail => T("UIYourCard_TooWeak"),
            UserCardRefusalKind.TooAlike => F(refusal.SubjectIsOwnCard ? "UIYourCard_TooAlikeOwn" : "UIYourCard_TooAlike", refusal.Subject ?? string.Empty),
            UserCardRefusalKind.BadName => string.IsNullOrWhiteSpace(name) ? T("UIYourCard_NameMissing") : T("UIYourCard_BadName"),
            UserCardRefusalKind.DuplicateName => F("UIYourCard_NameTaken", name?.Trim() ?? string.Empty),
            UserCardRefusalKind.UnknownContent => T("UIYourCard_ChooseContent"),
            UserCardRefusalKind.LockedContent => F("UIYourCard_ContentLocked", ContentCatalogue.DisplayName(content ?? string.Empty)),
            UserCardRefusalKind.Full => T("UIYourCard_Full"),
            _ => F("UIYourCard_NotWritten", refusal.Message),
        };
    }

    private static void SetMessage(Text? label, string? message, Color color)
    {
        if (label == null) return;
        label.Value = message ?? string.Empty;
        label.Color = color;
    }

    private Sprite ToSprite(Mat bgr, string name)
    {
        using var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        var pixels = new byte[rgba.Width * rgba.Height * 4];
        Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
        var texture = new Texture2D(rgba.Width, rgba.Height, pixels, name);
        textures.Add(texture);
        return Sprite.FromTexture(texture, name);
    }

    // Portrait: the card and its rating above the name, content and buttons; landscape: the two side by side.
    private void LayOut()
    {
        var wide = Screen.Width > Screen.Height;
        if (landscape == wide || Preview == null || Details == null) return;
        landscape = wide;
        const float Half = 508;
        var top = Preview.AnchoredPosition.Y;
        if (wide)
        {
            Preview.AnchoredPosition = new Vector2(-Half, top);
            Details.AnchoredPosition = new Vector2(Half, top);
        }
        else
        {
            Preview.AnchoredPosition = new Vector2(0, top);
            Details.AnchoredPosition = new Vector2(0, top - Preview.SizeDelta.Y - 32);
        }
    }
}

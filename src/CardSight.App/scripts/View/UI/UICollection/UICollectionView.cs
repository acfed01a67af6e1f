using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Every card of the campaign as a tile, locked or unlocked, with a counter and a progress bar, and
/// below them the user's own cards; scanning pauses while it is open.
/// </summary>
public sealed partial class UICollectionView : BaseView
{
    public Button? CloseButton;
    public Text? CollectionCountText;
    public Slider? CollectionSlider;
    public List<Sprite> LockedSprites = [];
    public List<Sprite> UnlockedSprites = [];
    public Image? ImagePrefab;
    public RectTransform? ImagesContainer;

    /// <summary>
    /// Content identifiers whose pictures are read from the two folders below when the template
    /// lists no pictures itself; an identifier without a picture is left out.
    /// </summary>
    public List<string> ContentIds = [];
    public string LockedSpritesPath = "Sprites/Collection/Locked/";
    public string UnlockedSpritesPath = "Sprites/Collection/Unlocked/";

    public int openedCount;

    private Action? onBack;

    public void LoadView()
    {
        AddListenerToButton(CloseButton, OnBackButton);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack ??= OnBackKey);
        if (LockedSprites.Count == 0) LoadPictures();
        ImagePrefab?.SceneObject.SetActive(false);
        openedCount = 0;
        foreach (var locked in LockedSprites)
        {
            var picture = locked;
            dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_CheckContentOpened), new CheckOpenContentModel(picture.Name, isOpen => AddTile(picture, isOpen)));
        }
        CollectionCountText?.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", openedCount, LockedSprites.Count);
        if (CollectionSlider != null)
        {
            CollectionSlider.MaxValue = LockedSprites.Count;
            CollectionSlider.Value = openedCount;
        }
        LoadUserCards();
        Raise(EventGlobal.E_StopImageTracker);
        Show();
    }

    public void RemoveView()
    {
        if (onBack != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_AppBackButton), onBack);
        ForgetUserCards();
    }

    public void OnBackButton() => Hide(() =>
    {
        CloseScreen(new ResourcePrefabModel(UIScreenResourcePath.UICollection));
        Raise(EventGlobal.E_StartImageTracker);
    });

    // The back key reaches the same close, without the button's click sound; over a card's editor it closes the
    // editor; the "Your card" screen opened over the collection takes it for itself.
    private void OnBackKey()
    {
        if (UIScreenResourcePath.IsContainsInScene(UIYourCardView.TemplatePath)) return;
        if (IsEditorOpen) CloseEditor();
        else OnBackButton();
    }

    private void AddTile(Sprite locked, bool isOpen)
    {
        if (ImagePrefab == null || ImagesContainer == null) return;
        var tile = EngineObject.Instantiate(ImagePrefab.SceneObject, ImagesContainer);
        tile.SetActive(true);
        tile.Name = locked.Name;
        var image = tile.GetComponent<Image>()!;
        if (!isOpen)
        {
            image.Sprite = locked;
            return;
        }
        openedCount++;
        image.Sprite = UnlockedSprites.Find(s => s.Name == locked.Name);
    }

    private void LoadPictures()
    {
        foreach (var id in ContentIds)
        {
            if (Resources.Load<Sprite>(LockedSpritesPath + id) is not { } locked) continue;
            LockedSprites.Add(locked);
            if (Resources.Load<Sprite>(UnlockedSpritesPath + id) is { } unlocked) UnlockedSprites.Add(unlocked);
        }
    }
}

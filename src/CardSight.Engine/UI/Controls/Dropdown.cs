/*
 * Builds its option list on demand from plain scene objects instead of keeping a hidden one. Show
 * parents a full-canvas blocker, an optional shadow and the list to the root canvas, and Hide
 * destroys them; the three object fields are the only record of an open list. Taps on an option,
 * code that assigns Value and SetValueWithoutNotify all end in Set, which clamps the index,
 * updates the caption and decides whether listeners hear of it. Disabling the control also closes
 * the list.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A choice among text options. A tap opens a list below the control (above it when there is no
/// room below) over a blocker that closes it; a tap on an option chooses it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private SceneObject? blocker;
    private SceneObject? list;
    private SceneObject? shadow;

    /// <summary>
    /// Read when the list opens, so later edits appear only at the next Show. Editing the options
    /// does not touch the caption or the chosen index; call RefreshShownValue afterwards.
    /// </summary>
    public List<string> Options { get; set; } = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public Sprite? ListSprite { get; set; }

    public Sprite? ItemSprite { get; set; }

    /// <summary>A nine-slice soft shadow drawn under the list, <see cref="ListShadowMargin"/> larger on each side.</summary>
    public Sprite? ListShadowSprite { get; set; }

    public float ListShadowMargin { get; set; } = 32f;

    /// <summary>Room between the list's edge and its options.</summary>
    public float ListPadding { get; set; } = 16f;

    public Color ListColor { get; set; } = Color.White;

    /// <summary>Colour of the options that are not chosen (clear: the list shows through).</summary>
    public Color ItemColor { get; set; } = Color.Clear;

    public Color ItemSelectedColor { get; set; } = new(0.87f, 0.92f, 1f, 1f);

    public Color ItemTextColor { get; set; } = new(0.13f, 0.16f, 0.24f, 1f);

    public int ItemFontSize { get; set; } = 44;

    /// <summary>Height of one option in canvas units.</summary>
    public float ItemHeight { get; set; } = 110f;

    /// <summary>
    /// The pattern fails for null as well as for a destroyed object, so a list destroyed by
    /// something other than Hide also counts as closed.
    /// </summary>
    public bool IsExpanded => list is { IsDestroyed: false };

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. With no options the index is 0, so
        // fill Options before setting a value.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        // Choosing the current option again raises no event and leaves the caption as it is.
        if (v == value) return;
        value = v;
        // The field and caption change before the event, so listeners already see the new choice.
        RefreshShownValue();
        // Values a template sets while building its instance are the starting state, not a change.
        if (notify && Awoken) OnValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option's text in <see cref="CaptionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText == null || CaptionText.IsDestroyed) return;
        CaptionText.Value = value >= 0 && value < Options.Count ? Options[value] : string.Empty;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    /// <summary>
    /// The open list hangs from the root canvas, not from this control, so it has to be closed
    /// explicitly here.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public override void OnSelect()
    {
    }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var canvas = RectTransform.RootCanvas;
        if (canvas == null) return;
        var root = canvas.RectTransform;

        // Created first, so that the shadow and list, added later under the same parent, lie over
        // it. The clear image gives presses outside the list something to hit.
        blocker = new SceneObject("Dropdown Blocker");
        var brt = blocker.AddComponent<RectTransform>();
        brt.SetParent(root, false);
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeDelta = Vector2.Zero;
        brt.AnchoredPosition = Vector2.Zero;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // Place the list under the control, in the canvas's own units.
        var corners = new Vector3[4];
        RectTransform.GetWorldCorners(corners);
        var bottomLeft = root.InverseTransformPoint(corners[0]);
        var topLeft = root.InverseTransformPoint(corners[1]);
        var width = RectTransform.Size.X;
        // Five options at the default sizes need 5 * 110 + 2 * 16 = 582 units. If the control's
        // bottom is at -500 and the canvas ends at -960, -1082 falls outside and the list opens
        // upward.
        var height = (ItemHeight * Options.Count) + (2 * ListPadding);
        var canvasRect = root.Rect;
        var below = bottomLeft.Y - height >= canvasRect.YMin;

        var top = below ? bottomLeft.Y : topLeft.Y;
        if (ListShadowSprite != null)
        {
            shadow = new SceneObject("Dropdown Shadow");
            var srt = shadow.AddComponent<RectTransform>();
            srt.SetParent(root, false);
            srt.AnchorMin = srt.AnchorMax = new Vector2(0.5f, 0.5f);
            // The pivot is the corner touching the control: top left when opening down, bottom
            // left when opening up, so the height grows away from the control. The list uses the
            // same rule.
            srt.Pivot = new Vector2(0f, below ? 1f : 0f);
            srt.SizeDelta = new Vector2(width + (2 * ListShadowMargin), height + (2 * ListShadowMargin));
            // Moves the pivot corner outward by one margin, which centres the larger shadow on the
            // list.
            srt.AnchoredPosition = new Vector2(bottomLeft.X - ListShadowMargin, top + (below ? ListShadowMargin : -ListShadowMargin));
            var si = shadow.AddComponent<Image>();
            si.Sprite = ListShadowSprite;
            si.Type = ListShadowSprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            si.RaycastTarget = false;
        }

        list = new SceneObject("Dropdown List");
        var lrt = list.AddComponent<RectTransform>();
        lrt.SetParent(root, false);
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0.5f);
        lrt.Pivot = new Vector2(0f, below ? 1f : 0f);
        lrt.SizeDelta = new Vector2(width, height);
        lrt.AnchoredPosition = new Vector2(bottomLeft.X, top);
        var bg = list.AddComponent<Image>();
        bg.Sprite = ListSprite;
        bg.Type = ListSprite != null && ListSprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        bg.Color = ListColor;

        for (var i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var irt = item.AddComponent<RectTransform>();
            irt.SetParent(lrt, false);
            irt.SetInsetAndSizeFromParentEdge(0, ListPadding, width - (2 * ListPadding));
            // Stacks the options down from the padding: by default, option 2 starts 16 + 2 * 110 =
            // 236 units in.
            irt.SetInsetAndSizeFromParentEdge(2, ListPadding + (i * ItemHeight), ItemHeight);
            var img = item.AddComponent<Image>();
            img.Sprite = ItemSprite;
            img.Type = ItemSprite != null && ItemSprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            img.Color = i == value ? ItemSelectedColor : ItemColor;
            var button = item.AddComponent<Button>();
            // The lambda needs its own copy; capturing i would give every option the loop's final
            // value.
            var index = i;
            button.OnClick.AddListener(() => Choose(index));

            var label = new SceneObject("Text");
            var trt = label.AddComponent<RectTransform>();
            trt.SetParent(irt, false);
            trt.AnchorMin = Vector2.Zero;
            trt.AnchorMax = Vector2.One;
            trt.SizeDelta = new Vector2(-64, 0);
            trt.AnchoredPosition = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.Value = Options[i];
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.RaycastTarget = false;
        }
    }

    private void Choose(int index)
    {
        // Listeners run here, while the list is still open.
        Value = index;
        Hide();
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (blocker != null && !blocker.IsDestroyed) EngineObject.Destroy(blocker);
        if (list != null && !list.IsDestroyed) EngineObject.Destroy(list);
        if (shadow != null && !shadow.IsDestroyed) EngineObject.Destroy(shadow);
        // Clearing the references makes IsExpanded false at once and lets Hide be called again
        // with nothing to do.
        blocker = null;
        list = null;
        shadow = null;
    }
}

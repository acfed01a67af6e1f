/*
 * Builds the UI/UIYourCard screen as a tree of UiNode objects and hands it out as JSON. YourCard
 * is the root builder: it puts a choosing layer and a hidden card layer under one header, then
 * adds the view component whose fields point to nodes by "#" paths. The layer builders share the
 * constants below, so preview and details stack without measuring each other. Heights that depend
 * on wording come from kit, which measures the longest language, while texts without a language
 * key get a fixed number of lines. Node names and nesting must stay in step with the path strings.
 */
using System.Text.Json.Nodes;
using static CardSight.Tools.Screens.Kit;

namespace CardSight.Tools.Screens;

/// <summary>
/// The "Your card" screen: choosing a picture (drop, path, camera still), then the card as it will print with
/// what the camera sees in it, its rating and reasons, its name and the content it carries.
/// </summary>
internal sealed partial class ScreenTemplates
{
    // Over the collection (which opens it) and under the popups.
    private const int YourCardOrder = FullScreenOrder + 3;

    // The whole choosing panel must fit a landscape window under the header.
    private const float YourCardLandscapeHeight = 1320;

    private const float YourCardTop = 248;
    /// <summary>
    /// Leaves 48 units at each side of the 1080 reference width when centred.
    /// </summary>
    private const float YourCardColumn = 984;
    private const float CardPreviewWidth = 440;
    private const float CardPreviewHeight = 614;
    /// <summary>
    /// Picture, gap and overlay button: 614 + 24 + 104 = 742. The button's own offset and height in
    /// YourCardPreview repeat the 24 and 104, so change them together.
    /// </summary>
    private const float PreviewBlockHeight = CardPreviewHeight + 24 + 104;
    /// <summary>
    /// Must hold the fixed rows of YourCardDetails: the message ends at 619 and the 144-high
    /// buttons begin at 772 - 144 = 628.
    /// </summary>
    private const float DetailsBlockHeight = 772;
    private const float ContentTile = 184;

    /// <summary>
    /// An iterator, so the tree is built only when the sequence is enumerated; a language key
    /// missing from a table throws then, not at the call.
    /// </summary>
    private IEnumerable<(string Path, JsonObject Json)> YourCardScreens()
    {
        yield return ("UI/UIYourCard", YourCard().ToJson());
    }

    private UiNode YourCard()
    {
        var root = Screen("UIYourCard", YourCardOrder, Backdrop, YourCardLandscapeHeight);
        var header = Header("CloseButton", "back", "UIYourCard_Title");
        var choose = Layer("Choose", YourCardChoose());
        // Starts inactive, so the screen opens on the choosing layer.
        var card = Layer("Card", YourCardPreview(), YourCardDetails()).Inactive();
        // Background goes first because later siblings draw over earlier ones; it also carries the
        // touch-blocking tag for presses that land beside the controls.
        root.Add(new UiNode("Background").Tagged(BlockForTouch).With(Fill(), Image(null, Backdrop)), header, choose, card);
        // Each path spells out the node names given by the builders, for example Card, then
        // Preview, then Rating, then Score. Renaming or moving a node means changing its path here
        // too.
        root.With(Comp("UIYourCardView",
                ("CloseButton", "#Header/CloseButton"),
                ("ChooseLayer", "#Choose"),
                ("PathField", "#Choose/Panel/PathField"),
                ("OpenButton", "#Choose/Panel/OpenButton"),
                ("StillButton", "#Choose/Panel/StillButton"),
                ("ChooseMessage", "#Choose/Panel/Message"),
                ("CardLayer", "#Card"),
                ("Preview", "#Card/Preview"),
                ("Details", "#Card/Details"),
                ("CardImage", "#Card/Preview/Picture/Card"),
                ("OverlayImage", "#Card/Preview/Picture/Overlay"),
                ("OverlayButton", "#Card/Preview/OverlayButton"),
                ("OverlayLabel", "#Card/Preview/OverlayButton/Label"),
                ("ScoreText", "#Card/Preview/Rating/Score"),
                ("VerdictText", "#Card/Preview/Rating/Verdict"),
                ("ReasonsText", "#Card/Preview/Rating/Reasons"),
                ("NameField", "#Card/Details/NameField"),
                ("ContentTile", "#Card/Details/Contents/Viewport/Content/Tile"),
                ("ContentContainer", "#Card/Details/Contents/Viewport/Content"),
                ("NoContentText", "#Card/Details/NoContent"),
                ("MessageText", "#Card/Details/Message"),
                ("ConfirmButton", "#Card/Details/ConfirmButton"),
                ("CancelButton", "#Card/Details/CancelButton"),
                ("DoneButton", "#Card/Details/DoneButton")),
            Animations(top: "#Header", left: "#Choose", right: "#Card"));
        return root;
    }

    /// <summary>
    /// Lays the panel out from the top with a running y: each element is placed at -y, then y grows
    /// by its height and the gap below it. The final y becomes the panel's height.
    /// </summary>
    private UiNode YourCardChoose()
    {
        const float W = YourCardColumn - (2 * PanelPadding);
        var y = (float)PanelPadding;
        // The height is 0 for now because the text heights are not yet known. The pivot is at the
        // top, so setting it later extends the panel downwards and leaves the children, which hang
        // from the top edge, in place.
        var panel = Panel("Panel", At(0.5f, 1, YourCardColumn, 0, 0, -YourCardTop));
        var title = kit.Paragraph("Title", "UIYourCard_ChooseTitle", Heading, Ink, W, y, out var th, "MiddleCenter");
        y += th + 24;
        var hintH = LineHeight(Body);
        // Measured at W - 80, the same width the Advice label gets below; if the two differ, the
        // wrapped line count no longer fits the box.
        var adviceH = kit.TextHeight("UIYourCard_ChooseText", Caption, W - 80);
        // Sums the rows inside the zone: margin, icon, gap, hint, gap, advice, margin. The child
        // offsets follow from it: the hint starts at 24 + 72 + 8 = 104 and the advice at 108 +
        // hintH.
        var dropHeight = 24 + 72 + 8 + hintH + 4 + adviceH + 24;
        var drop = new UiNode("DropZone").With(At(0.5f, 1, W, dropHeight, 0, -y), Image("ui/field", Backdrop, sliced: true, raycast: false))
            .Add(new UiNode("Icon").With(At(0.5f, 1, 72, 72, 0, -24), Image("icons/collection", Accent, raycast: false)),
                 kit.Label("Hint", "UIYourCard_DropHint", Body, Ink, "MiddleCenter", At(0.5f, 1, W - 80, hintH, 0, -104)),
                 kit.Label("Advice", "UIYourCard_ChooseText", Caption, InkMuted, "UpperCenter", At(0.5f, 1, W - 80, adviceH, 0, -108 - hintH)));
        y += dropHeight + 32;
        var pathLabel = kit.Label("PathLabel", "UIYourCard_PathLabel", Body, Ink, "MiddleLeft", At(0, 1, W, 64, PanelPadding, -y));
        y += 64 + 8;
        var field = YourCardField("PathField", "#Choose/Panel/PathField", "UIYourCard_PathPlaceholder", At(0.5f, 1, W, 120, 0, -y), 1024);
        y += 120 + 24;
        // Two buttons share the width with 24 between them; one hangs from the left edge and the
        // other from the right, so the gap is what remains.
        var half = (W - 24) / 2;
        var open = kit.Button("OpenButton", "UIYourCard_OpenButton", Style.Secondary, At(0, 1, half, 120, PanelPadding, -y)).Tagged(BlockForTouch);
        var still = kit.Button("StillButton", "UIYourCard_StillButton", Style.Outline, At(1, 1, half, 120, -PanelPadding, -y)).Tagged(BlockForTouch);
        y += 120 + 24;
        // Room for two caption lines, 2 × 45 = 90, reserved even while the message is empty.
        var messageH = 2 * LineHeight(Caption);
        var message = RuntimeLabel("Message", Caption, Danger, "UpperCenter", At(0.5f, 1, W, messageH, 0, -y));
        y += messageH + PanelPadding - 16;
        // Added after Panel's own Shadow and Face, so the content lies on top. The height is then
        // written into Components[0], which is the rect because Panel attaches it first; Shadow
        // and Face stretch with it.
        panel.Add(title, drop, pathLabel, field, open, still, message);
        ((JsonArray)panel.Components[0]["SizeDelta"]!)[1] = y;
        return panel;
    }

    private UiNode YourCardPreview()
    {
        var block = new UiNode("Preview").With(At(0.5f, 1, YourCardColumn, PreviewBlockHeight, 0, -YourCardTop));
        // Card and Overlay fill the same rect and both preserve aspect, so an overlay with the
        // card image's proportions lines up with it. Overlay comes last to draw above the card and
        // starts hidden.
        var picture = new UiNode("Picture").With(At(0, 1, CardPreviewWidth, CardPreviewHeight))
            .Add(new UiNode("Shadow").With(Fill(-24, -32, -24, -16), Image("ui/panel_shadow", "#1E223566", sliced: true, raycast: false)),
                 new UiNode("Card").With(Fill(), Comp("Image", ("Color", Surface), ("PreserveAspect", true), ("RaycastTarget", false))),
                 new UiNode("Overlay").Inactive().With(Fill(), Comp("Image", ("Color", Surface), ("PreserveAspect", true), ("RaycastTarget", false))));
        // Its label is restyled below by position: Children[0] is the only child Button adds, and
        // Components[1] is the Text because Label attaches rect, text and LocalizedText in that
        // order.
        var toggle = kit.Button("OverlayButton", "UIYourCard_ShowFeatures", Style.Outline, At(0, 1, CardPreviewWidth, 104, 0, -(CardPreviewHeight + 24))).Tagged(BlockForTouch);
        // The toggle's words change with its state; the caption size keeps the longer language on one line.
        ((JsonObject)toggle.Children[0].Components[1])["FontSize"] = Caption;
        // The rating takes what the picture leaves: 984 - 440 - 32 = 512, or 448 inside the
        // padding.
        const float RatingWidth = YourCardColumn - CardPreviewWidth - 32;
        const float Pad = 32;
        const float Inner = RatingWidth - (2 * Pad);
        var rating = Panel("Rating", At(1, 1, RatingWidth, PreviewBlockHeight));
        var y = Pad;
        var labelH = kit.TextHeight("UIYourCard_RatingLabel", Caption, Inner);
        rating.Add(kit.Label("Label", "UIYourCard_RatingLabel", Caption, InkMuted, "UpperLeft", At(0, 1, Inner, labelH, Pad, -y)));
        y += labelH + 4;
        // Room for "100" at this size before the words beside it.
        const float ScoreWidth = 204;
        // The words beside the score sit low in its 140-high row, from 62 to 118, so they read
        // next to the lower part of the large digits.
        rating.Add(new UiNode("Score").With(At(0, 1, ScoreWidth, 140, Pad, -y),
                Comp("Text", ("Value", ""), ("FontSize", 120), ("Color", Ink), ("Alignment", "MiddleLeft"), ("RaycastTarget", false), ("HorizontalOverflow", "Overflow"))),
            kit.Label("OutOf", "UIYourCard_OutOf", Caption, InkMuted, "MiddleLeft", At(0, 1, Inner - ScoreWidth, 56, Pad + ScoreWidth, -(y + 62))));
        y += 140 + 8;
        var verdictH = 2 * LineHeight(Body);
        rating.Add(RuntimeLabel("Verdict", Body, Ink, "UpperLeft", At(0, 1, Inner, verdictH, Pad, -y)));
        y += verdictH + 12;
        var legendH = kit.TextHeight("UIYourCard_Legend", Caption, Inner);
        // Reasons fills the space between the verdict and the legend, which is anchored to the
        // bottom; the 16 is the gap between them. With a one-line rating label and legend (45
        // each), y is 357 and 742 - 357 - 45 - 32 - 16 = 292 remains. Longer wording in either
        // takes height from the reasons.
        rating.Add(RuntimeLabel("Reasons", Caption, Ink, "UpperLeft", At(0, 1, Inner, PreviewBlockHeight - y - legendH - Pad - 16, Pad, -y)),
                   kit.Label("Legend", "UIYourCard_Legend", Caption, InkMuted, "LowerLeft", At(0, 0, Inner, legendH, Pad, Pad)));
        return block.Add(picture, toggle, rating);
    }

    private UiNode YourCardDetails()
    {
        // Starts 32 below the preview block, at 248 + 742 + 32 = 1022, and ends at 1794 of the
        // 1920 reference height.
        var block = new UiNode("Details").With(At(0.5f, 1, YourCardColumn, DetailsBlockHeight, 0, -(YourCardTop + PreviewBlockHeight + 32)));
        // An inactive pattern tile, handed to the view together with its container. The clear
        // image on the tile itself receives presses, since the layers above it ignore raycasts.
        // Face is inset by 8, so an active Frame shows as an accent rim of that width.
        var tile = new UiNode("Tile").Inactive().Tagged(BlockForTouch).With(At(0, 1, ContentTile, ContentTile), Image(null, Clear), Comp("Button"))
            .Add(new UiNode("Frame").Inactive().With(Fill(), Image("ui/panel", Accent, sliced: true, raycast: false)),
                 new UiNode("Face").With(Fill(8, 8, 8, 8), Image("ui/panel", Surface, sliced: true, raycast: false)),
                 new UiNode("Picture").With(Fill(20, 20, 20, 20), Comp("Image", ("Color", Surface), ("PreserveAspect", true), ("RaycastTarget", false))));
        // Pinned to the left edge at full viewport height with zero width, and pivoted at the left
        // so that added width extends to the right.
        var content = new UiNode("Content").With(
            new JsonObject { ["type"] = "RectTransform", ["AnchorMin"] = new JsonArray(0, 0), ["AnchorMax"] = new JsonArray(0, 1), ["Pivot"] = new JsonArray(0, 1), ["SizeDelta"] = new JsonArray(0, 0) })
            .Add(tile);
        // Mask clips the children by a graphic on its own node, so the Image is required although
        // it is not shown.
        var viewport = new UiNode("Viewport").With(Fill(), Image(null, Clear), Comp("Mask", ("ShowMaskGraphic", false))).Add(content);
        // Scrolls sideways only. The Content and Viewport references are full paths from the
        // screen root and must follow this nesting.
        var scroll = new UiNode("Contents").Tagged(BlockForTouch).With(At(0, 1, YourCardColumn, ContentTile + 16, 0, -272),
                Comp("ScrollRect", ("Content", "#Card/Details/Contents/Viewport/Content"), ("Viewport", "#Card/Details/Contents/Viewport"), ("Vertical", false)))
            .Add(viewport);
        const float ButtonWidth = (YourCardColumn - 40) / 2;
        // Rows have fixed offsets from the top, buttons from the bottom. NoContent shares the tile
        // strip's offset of 272, and DoneButton covers the strip of ConfirmButton and
        // CancelButton, so these are alternatives to be switched by visibility; DoneButton starts
        // hidden.
        block.Add(
            kit.Label("NameLabel", "UIYourCard_NameLabel", Body, Ink, "MiddleLeft", At(0, 1, YourCardColumn, 64)),
            YourCardField("NameField", "#Card/Details/NameField", "UIYourCard_NamePlaceholder", At(0, 1, YourCardColumn, 120, 0, -72), 40),
            kit.Label("ContentLabel", "UIYourCard_ContentLabel", Body, Ink, "MiddleLeft", At(0, 1, YourCardColumn, 64, 0, -204)),
            scroll,
            kit.Label("NoContent", "UIYourCard_NoContent", Body, InkMuted, "MiddleLeft", At(0, 1, YourCardColumn, ContentTile, 0, -272)),
            RuntimeLabel("Message", Caption, Danger, "UpperLeft", At(0, 1, YourCardColumn, 3 * LineHeight(Caption), 0, -(272 + ContentTile + 16 + 12))),
            kit.Button("ConfirmButton", "UIYourCard_ConfirmButton", Style.Primary, At(0, 0, ButtonWidth, 144)).Tagged(BlockForTouch),
            kit.Button("CancelButton", "UIYourCard_CancelButton", Style.Outline, At(1, 0, ButtonWidth, 144)).Tagged(BlockForTouch),
            kit.Button("DoneButton", "UIYourCard_DoneButton", Style.Primary, At(0.5f, 0, YourCardColumn, 144)).Tagged(BlockForTouch).Inactive());
        return block;
    }

    // A one-line field in the widget gallery's look: placeholder from the tables and the typed text.
    private UiNode YourCardField(string name, string path, string placeholderKey, JsonObject rect, int limit)
    {
        // The path argument must be this field's own full path from the screen root, because the
        // references to its Text and Placeholder children are built from it.
        var input = new JsonObject
        {
            ["type"] = "InputField",
            ["TextComponent"] = path + "/Text",
            ["Placeholder"] = path + "/Placeholder",
            ["ContentType"] = "Standard",
            ["CharacterLimit"] = limit,
        };
        // Placeholder and Text use the same insets, size and alignment, so typed words appear
        // exactly where the placeholder stood.
        return new UiNode(name).With(rect, Image("ui/field", Surface, sliced: true), input).Tagged(BlockForTouch)
            .Add(kit.Label("Placeholder", placeholderKey, Body, InkMuted, "MiddleLeft", Fill(32, 0, 32, 0)),
                 new UiNode("Text").With(Fill(32, 0, 32, 0), Comp("Text", ("Value", ""), ("FontSize", Body), ("Color", Ink), ("Alignment", "MiddleLeft"), ("RaycastTarget", false))));
    }
}

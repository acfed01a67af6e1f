/*
 * Builds the JSON templates of the app's screens: All pairs an output path with a tree of UiNodes
 * and turns the tree into JSON as the caller enumerates. A builder starts from Screen with a
 * sorting order, adds named nodes placed by hand-kept offsets, then attaches the view component
 * and, through Animations, the parts that move or fade. Components find nodes by text paths from
 * the root, such as "#TopBar/BackButton", while "@" marks an asset. A node's name and its place in
 * the tree are therefore part of the contract with its view, and the path strings must change
 * along with them. Texts are named by table key, and the heights the kit measures for them decide
 * where the next element goes.
 */
using System.Text.Json.Nodes;
using static CardSight.Tools.Screens.Kit;

namespace CardSight.Tools.Screens;

/// <summary>Every screen template over and around the camera picture, in one visual language.</summary>
internal sealed partial class ScreenTemplates(Kit kit, IReadOnlyList<string> contentIds, string? printSheet)
{
    // Canvas sorting: the HUD lowest, full screens above it, popups above those, the exit question on top.
    private const int HudOrder = 0;
    private const int IntroOrder = 20;
    private const int HelpOrder = 30;
    /// <summary>
    /// Above the help sheet at 30, so a full screen covers it. The splash takes one more, 36, and
    /// so lies over the start screen, which sits at 35.
    /// </summary>
    private const int FullScreenOrder = 35;
    private const int PopupOrder = 40;
    /// <summary>
    /// Shared by the exit question and the update popup, both above the other popups at 40. The
    /// loading screen adds 5 to it and lands at 55.
    /// </summary>
    private const int ExitOrder = 50;

    /// <summary>
    /// Width of the popup panels and of the card editor. The scan help sheet adds 64 to it, and
    /// HelpStep repeats that sum, so a change here reaches all three.
    /// </summary>
    private const float PanelWidth = 920;
    private const float PanelPadding = 48;
    /// <summary>
    /// 920 less 48 on both sides gives 824. Popup texts are wrapped and measured at this width, so
    /// changing it also changes the heights of the panels.
    /// </summary>
    private const float Inner = PanelWidth - (2 * PanelPadding);

    /// <summary>
    /// An iterator: a screen is built when the caller reaches it, so an exception in a builder
    /// surfaces during enumeration, after earlier templates have been handed out. The paths here
    /// lack the "Prefabs/" that links between screens carry: "UI/UISettings" here is
    /// "Prefabs/UI/UISettings" on the HUD's settings button. Renaming a template means changing
    /// both.
    /// </summary>
    public IEnumerable<(string Path, JsonObject Json)> All()
    {
        yield return ("UI/UIARHUD", Hud().ToJson());
        // The strings passed to Popup are separate names: the root node, the type of the view
        // component and, after the order, the prefix of the text keys. They are often alike but
        // need not be: UIUpdate reads UIUpdatePopUp_Title and UIUpdatePopUp_Text.
        yield return ("UI/UIAttentionPopUp", Popup("UIAttentionPopUp", "UIAttentionPopUpView", PopupOrder, "UIAttentionPopUp", "shield", false,
            [("OkButton", "UIAttentionPopUp_OkButton", Style.Primary)]).ToJson());
        // The corner button needs both the flag and closeField. The field string is the property
        // the view is given, so its case follows the view: closeButton here, CloseButton on
        // UIBasePopUp.
        yield return ("UI/UIAndroidExitPopUp", Popup("UIAndroidExitPopUp", "UIAndroidExitPopUpView", ExitOrder, "UIAndroidExitPopUp", "back", true,
            [("yesButton", "UIAndroidExitPopUp_YesButton", Style.Danger), ("noButton", "UIAndroidExitPopUp_NoButton", Style.Outline)], closeField: "closeButton").ToJson());
        yield return ("UI/UIRatePopUp", Popup("UIRatePopUp", "UIRatePopUpView", PopupOrder, "UIRatePopUp", "star", true,
            [("okButton", "UIRatePopUp_OkButton", Style.Primary), ("laterButon", "UIRatePopUp_LaterButton", Style.Outline)], closeField: "closeButton").ToJson());
        yield return ("UI/UIUpdate", Popup("UIUpdate", "UIUpdatePopUpView", ExitOrder, "UIUpdatePopUp", "download", false,
            [("okButton", "UIUpdatePopUp_OkButton", Style.Primary)]).ToJson());
        yield return ("UI/UIHaveMarkers", Popup("UIHaveMarkers", "UIHaveMarkersView", PopupOrder, "UIHaveMarkers", "collection", false,
            [("yesButton", "UIHaveMarkers_YesButton", Style.Primary), ("noButton", "UIHaveMarkers_NoButton", Style.Outline)]).ToJson());
        // Without a print sheet there is no extra step, and the view's JSON has no PrintImage
        // property at all rather than an empty one.
        yield return ("UI/UIPrint", Popup("UIPrint", "UIPrintView", PopupOrder, "UIPrint", "print", false,
            [("PrintButton", "UIPrint_PrintButton", Style.Primary), ("noButton", "UIPrint_NoButton", Style.Outline)],
            extra: printSheet == null ? null : v => v["PrintImage"] = "@" + printSheet).ToJson());
        yield return ("UI/UIBasePopUp", Popup("UIBasePopUp", "UIBasePopUpView", PopupOrder, "UIBasePopUp", "collection", true,
            [("HideButton", "UIBasePopUp_HideButton", Style.Primary)], closeField: "CloseButton", extra: v =>
            {
                // Extra properties of this popup's view: its own path, the tracker event that the
                // scan help pages also send on hiding, and the collection screen, whose InfoButton
                // is what opens this popup.
                v["PopUpName"] = "Prefabs/UI/UIBasePopUp";
                v["EventsCall"] = Strings(["E_StartImageTracker"]);
                v["DestroyObjects"] = Strings(["Prefabs/UI/UICollection"]);
            }).ToJson());
        yield return ("UI/UISettings", Settings().ToJson());
        // These three groups already yield pairs of path and JSON, so they are passed on
        // unchanged.
        foreach (var support in SupportScreens()) yield return support;
        foreach (var capture in CaptureScreens()) yield return capture;
        foreach (var yourCard in YourCardScreens()) yield return yourCard;
        yield return ("UI/UICollection", Collection().ToJson());
        yield return ("UI/UIIntro", Intro().ToJson());
        yield return ("UI/UIScanHelp", ScanHelp().ToJson());
        yield return ("UI/UIStartScreen", StartScreen().ToJson());
        yield return ("UI/UISplashScreen", Splash().ToJson());
        yield return ("UI/UILoadingScreen", Loading().ToJson());
        yield return ("UICamera", UiCamera().ToJson());
        // The output path says Vuforia, but what the template opens is the EasyAR session prefab;
        // the targets template below does the same with the EasyAR targets.
        yield return ("Vuforia/ARCamera", Ensure("ARCamera", ["Prefabs/EasyAR/ARSession"]).ToJson());
        yield return ("Vuforia/ARTargets", Ensure("ARTargets", ["Prefabs/EasyAR/EasyArTargets"]).ToJson());
    }

    // ---- AR HUD -----------------------------------------------------------------------------

    private UiNode Hud()
    {
        // No backdrop colour, so the camera picture stays visible behind the controls.
        var root = Screen("UIARHUD", HudOrder, null);
        // The four HUD controls carry the BlockForTouch tag, while pictures that are mere
        // decoration turn raycasts off so that they don't take touches meant for what lies under
        // them.
        var top = new UiNode("TopBar").With(Band(1, 296))
            .Add(RoundButton("BackButton", "back", At(0, 1, 168, 168, 64, -64), 96).Tagged(BlockForTouch),
                 RoundButton("SettingsButton", "settings", At(1, 1, 168, 168, -64, -64), 96).Tagged(BlockForTouch)
                     .With(Comp("UIOpenScreenButton", ("button", "#TopBar/SettingsButton"), ("ScreenPath", "Prefabs/UI/UISettings"))));
        // The shutter is 264 high and starts 104 above the bottom edge, so its centre is at 236.
        // The 168 buttons beside it start at 152 and share that centre: 152 + 84 = 236. Changing
        // one size means moving its offset to keep them in line.
        var capture = new UiNode("PhotoVideo").Tagged(BlockForTouch).With(At(0.5f, 0, 264, 264, 0, 104), Image("ui/button_round", Surface),
                Comp("PhotoVideoButton", ("VideoFillImage", "#BottomBar/PhotoVideo/Fill"), ("PhotoState", "#BottomBar/PhotoVideo/Disc/PhotoState"), ("VideoState", "#BottomBar/PhotoVideo/Disc/VideoState")));
        // The order of children is the drawing order: the 264 disc of the button, the progress
        // ring of the same size, then the 208 accent disc, which leaves a rim of (264 - 208) / 2 =
        // 28 for the ring. The two state icons share the centre, so the video one starts inactive.
        capture.Add(new UiNode("Fill").With(At(0.5f, 0.5f, 264, 264), FilledRing()),
            new UiNode("Disc").With(At(0.5f, 0.5f, 208, 208), Image("ui/button_round", Accent, raycast: false))
                .Add(new UiNode("PhotoState").With(At(0.5f, 0.5f, 104, 104), Image("icons/camera", Surface, raycast: false)),
                     new UiNode("VideoState").Inactive().With(At(0.5f, 0.5f, 80, 80), Image("ui/button", Surface, sliced: true, raycast: false))));
        // The side buttons sit 312 left and right of the middle. With half widths of 84 and 132
        // that leaves a gap of 96 to the shutter on both sides.
        var bottom = new UiNode("BottomBar").With(Band(0, 480))
            .Add(RoundButton("CollectionButton", "collection", At(0.5f, 0, 168, 168, -312, 152), 96).Tagged(BlockForTouch),
                 capture,
                 RoundButton("HelpButton", "help", At(0.5f, 0, 168, 168, 312, 152), 96).Tagged(BlockForTouch));
        // The fixed parts add up to 96, of which 8 is the gap between the lines. The other 88 are
        // split evenly, since the first line starts 44 below the top and 44 remain under the
        // caption.
        var hintHeight = 48 + LineHeight(Body) + 8 + LineHeight(Caption) + 40;
        // At 520 from the bottom the hint clears the 480 high bottom bar by 40.
        var hint = new UiNode("Hint").With(At(0.5f, 0, 880, hintHeight, 0, 520), Image("ui/panel", "#FFFFFFEB", sliced: true, raycast: false))
            .Add(kit.Label("Text", "UIARHUD_Hint", Body, Ink, "MiddleCenter", At(0.5f, 1, 800, LineHeight(Body), 0, -44)),
                 kit.Label("Caption", "UIARHUD_PhotoVideoHint", Caption, InkMuted, "MiddleCenter", At(0.5f, 1, 800, LineHeight(Caption), 0, -44 - LineHeight(Body) - 8)));
        // Both messages occupy the same place under the top bar, so they are meant to be shown one
        // at a time.
        var photoText = Message("PhotoText", "UIARHUD_PhotoSaved");
        var videoText = Message("VideoText", "UIARHUD_VideoSaved");
        root.Add(top, hint, bottom, photoText, videoText);
        // The view gets the controls, the two messages and the hint; the animation gets just the
        // two bars. A node moved to another parent needs its path changed here, and for the
        // shutter also in the PhotoVideoButton references above.
        root.With(Comp("UIARHUDView",
            ("BackButton", "#TopBar/BackButton"), ("CollectionButton", "#BottomBar/CollectionButton"), ("HelpButton", "#BottomBar/HelpButton"),
            ("PhotoVideo", "#BottomBar/PhotoVideo"), ("PhotoText", "#PhotoText"), ("VideoText", "#VideoText"), ("Hint", "#Hint")),
            Animations(top: "#TopBar", bottom: "#BottomBar"));
        return root;
    }

    /// <summary>
    /// A radial image that starts with a fill of 0, so nothing of the ring shows until
    /// PhotoVideoButton, which holds it as VideoFillImage, raises the amount. It ignores raycasts
    /// because it lies over the button's own image and must not take its presses.
    /// </summary>
    private static JsonObject FilledRing() => new()
    {
        ["type"] = "Image",
        ["Sprite"] = "@Sprites/ui/ring",
        ["Type"] = "Filled",
        ["FillMethod"] = "Radial360",
        ["FillOrigin"] = 2,
        ["FillAmount"] = 0,
        ["Color"] = Danger,
        ["RaycastTarget"] = false,
    };

    // A confirmation over the camera: white words on an ink outline, invisible until the HUD fades it in.
    private UiNode Message(string name, string key) =>
        kit.Label(name, key, Heading, "#FFFFFF00", "MiddleCenter", At(0.5f, 1, 900, 96, 0, -248))
            .With(Comp("Outline", ("EffectColor", "#1E2235CC"), ("EffectDistance", new JsonArray(3, -3))));

    // ---- popups -----------------------------------------------------------------------------

    /// <summary>
    /// A popup: scrim over everything, a centred panel (the popup anchor) with an icon badge, title,
    /// text and a column of buttons; an optional close button in its corner.
    /// </summary>
    private UiNode Popup(string name, string view, int order, string keyPrefix, string icon, bool hasClose,
        (string Field, string Key, Style Style)[] buttons, string? closeField = null, Action<JsonObject>? extra = null)
    {
        // Both keys come from the prefix alone, so a new popup needs a _Title and a _Text entry
        // under its prefix in the text tables.
        var titleKey = keyPrefix + "_Title";
        var textKey = keyPrefix + "_Text";
        // y is the distance from the panel's top to the next element and grows as elements are
        // placed; positions use -y because offsets from a top anchor go down. It starts at 48 + 24
        // = 72, so the badge covers 72 to 216 and the title starts at 248.
        var y = PanelPadding + 24f;
        var badge = new UiNode("Badge").With(At(0.5f, 1, 144, 144, 0, -y), Image("ui/button_round", "#FF6A3D26", raycast: false))
            .Add(new UiNode("Icon").With(At(0.5f, 0.5f, 88, 88), Image("icons/" + IconFor(icon), Accent, raycast: false)));
        y += 144 + 32;
        // Paragraph reports the measured height of the text in th. What follows is placed by that
        // height, so a longer title pushes the text and the buttons down instead of running into
        // them.
        var title = kit.Paragraph("Title", titleKey, Heading, Ink, Inner, y, out var th, "LowerCenter");
        y += th + 24;
        var text = kit.Paragraph("Text", textKey, Body, InkMuted, Inner, y, out var bh);
        y += bh + 48;
        // The height is 0 for now: it is known after the last button and is then written into the
        // SizeDelta of the panel's first component. That component must therefore stay the rect.
        var panel = Panel("Panel", At(0.5f, 0.5f, PanelWidth, 0)).Tagged(BlockForTouch);
        // Panel comes with children of its own, and the one at index 1 carries its face
        // (Illustration recolours it there). It is tagged like the panel so that the whole face
        // counts. The index depends on the order in which Panel adds its children.
        panel.Children[1].Tagged(BlockForTouch);
        panel.Add(badge, title, text);
        // Collects the button references while the buttons are placed; they are copied into the
        // view's JSON once that exists.
        var refs = new JsonObject();
        // The field string serves as the child's name, as the last part of its path and as the
        // property of the view, so its spelling, odd or not, must match the view exactly. The
        // first button is the main one and taller, 144 against 120.
        for (var i = 0; i < buttons.Length; i++)
        {
            var (field, key, style) = buttons[i];
            var h = i == 0 ? 144f : 120f;
            panel.Add(kit.Button(field, key, style, At(0.5f, 1, Inner, h, 0, -y)));
            refs[field] = "#Panel/" + field;
            y += h + 16;
        }
        // The loop leaves a gap of 16 after the last button, which is taken back here so that
        // exactly 48 stay below it. Two buttons add 144 + 16 + 120 + 16 + 32 = 328, the same as
        // 144 + 16 + 120 + 48. An empty button list would leave the bottom edge 16 short of that
        // padding.
        y += PanelPadding - 16;
        if (hasClose && closeField != null)
        {
            // Added last, so it is drawn over the panel's other content. It hangs on the top right
            // corner and takes no part in y.
            panel.Add(RoundButton(closeField, "close", At(1, 1, 120, 120, -24, -24), 56, Ink, Surface));
            refs[closeField] = "#Panel/" + closeField;
        }
        ((JsonArray)panel.Components[0]["SizeDelta"]!)[1] = y;
        // The scrim goes in before the panel and so lies behind it, and it must be the first child
        // because it is fetched as Children[0] below.
        var root = Screen(name, order, null).Add(new UiNode("Scrim").Tagged(BlockForTouch).With(Fill(), Image(null, Scrim)), panel);
        var v = new JsonObject { ["type"] = view };
        // A JsonNode can have one parent, and assigning a node that already sits in refs to
        // another object throws. Hence the clone.
        foreach (var (k, val) in refs) v[k] = val?.DeepClone();
        // Runs after the button references are in, so a caller's extra property would win over one
        // of the same name.
        extra?.Invoke(v);
        root.With(v, Animations(popup: "#Panel", groups: ["#Scrim", "#Panel"]));
        // The animation's canvasGroups name the scrim and the panel, so both need a CanvasGroup to
        // be found there. The paths are plain text, which is why the components can be added after
        // the references.
        root.Children[0].With(Comp("CanvasGroup"));
        panel.With(Comp("CanvasGroup"));
        return root;
    }

    // Icons the sprite set has; the others fall back to one that reads close enough.
    private static string IconFor(string wanted) => wanted switch
    {
        "shield" => "help",
        "star" => "check",
        "download" => "settings",
        "print" => "collection",
        _ => wanted,
    };

    /// <summary>
    /// Builds the animation component from the paths that are given. A null anchor is left out of
    /// the JSON, so the component keeps its own default for it, while the time of 0.5 is written
    /// every time. Paths in groups must lead to nodes that have a CanvasGroup.
    /// </summary>
    private static JsonObject Animations(string? top = null, string? bottom = null, string? popup = null, string? left = null, string? right = null,
        string[]? groups = null, string? all = null, bool destroyTime = false)
    {
        // The "type" property names the component; the other properties are set on it. The view
        // components and layout groups built by hand here have the same form.
        var o = new JsonObject { ["type"] = "UIBaseAnimationsBehaviour" };
        if (bottom != null) o["bottomAnchor"] = bottom;
        if (top != null) o["topAnchor"] = top;
        if (popup != null) o["popupAnchor"] = popup;
        if (left != null) o["leftAnchor"] = left;
        if (right != null) o["rightAnchor"] = right;
        if (all != null) o["allAnchor"] = all;
        if (groups != null) o["canvasGroups"] = Strings(groups);
        o["animationTime"] = 0.5f;
        if (destroyTime) o["IsDestroyTime"] = true;
        return o;
    }

    // ---- full screens -----------------------------------------------------------------------

    /// <summary>A header as in the widget gallery: a round button at the left and the screen's title.</summary>
    private UiNode Header(string buttonName, string icon, string titleKey) =>
        new UiNode("Header").With(Band(1, 232))
            .Add(RoundButton(buttonName, icon, At(0, 1, 136, 136, 48, -64), 80).Tagged(BlockForTouch),
                 kit.Label("Title", titleKey, Title, Ink, "MiddleLeft", At(0, 1, 800, 136, 216, -64), overflow: true));

    // The settings page scrolls under its header: the camera list grows with the machine's cameras.
    private const string SettingsPage = "#Page/Viewport/Content/";
    /// <summary>
    /// Used for placing the file and desk rows and also handed to the view as RowHeight, so the
    /// rows it makes for devices take the same step as those placed here.
    /// </summary>
    private const float SettingsRowHeight = 136;

    /// <summary>
    /// Builds the settings screen: a fixed header and a page of four blocks (switches, buttons,
    /// camera, permissions) that a vertical layout stacks. The blocks have fixed sizes, so a block
    /// whose content grows must also have its height changed.
    /// </summary>
    private UiNode Settings()
    {
        var root = Screen("UISettings", FullScreenOrder, Backdrop, 1200);
        var header = Header("BackButton", "back", "UISettings_Title");
        // SwitchRow writes the same 168 as a number of its own, so both must change together. Two
        // rows and the divider give 2 * 168 + 2 = 338: the first row ends at 168 and the second
        // starts at 170.
        var rowH = 168f;
        var switches = new UiNode("Switches").With(At(0.5f, 1, 984, (2 * rowH) + 2));
        var card = Panel("Card", Fill());
        card.Add(SwitchRow("Sound", "UISettings_SoundLabel", 0, isSound: true),
                 new UiNode("Divider").With(At(0.5f, 1, 888, 2, 0, -rowH), Image(null, Line, raycast: false)),
                 SwitchRow("Music", "UISettings_MusicLabel", rowH + 2, isSound: false));
        switches.Add(card);
        // The block is 432 high: buttons of 144, 120 and 120 with gaps of 24. The offsets below
        // repeat the sum, so the second starts at 168 and the third at 312, ending at 432.
        var buttons = new UiNode("Buttons").With(At(0.5f, 1, 984, 144 + 24 + 120 + 24 + 120))
            .Add(kit.Button("SupportButton", "UISettings_SupportButton", Style.Secondary, Band(1, 144)),
                 kit.Button("RateButton", "UISettings_RateButton", Style.Outline, Band(1, 120, 0, -144 - 24)),
                 kit.Button("CardsButton", "UISettings_CardsButton", Style.Outline, Band(1, 120, 0, -144 - 24 - 120 - 24))
                     .With(Comp("UIOpenScreenButton", ("button", SettingsPage + "Buttons/CardsButton"), ("ScreenPath", "Prefabs/UI/UIHaveMarkers"))));
        var camera = CameraSection();
        // The height of the confirmation text is measured at the block's width of 984 and reserved
        // even while the text is hidden, so showing it doesn't shift the page. It starts at 120 +
        // 16 = 136, just under the button.
        var doneH = kit.TextHeight("UISettings_PermissionsReset", Caption, 984);
        var permissions = new UiNode("Permissions").With(At(0.5f, 1, 984, 120 + 16 + doneH))
            .Add(kit.Button("ResetButton", "UISettings_ResetPermissions", Style.Outline, Band(1, 120)),
                 kit.Label("Done", "UISettings_PermissionsReset", Caption, Success, "UpperCenter", Band(1, doneH, 0, -136)).Inactive());
        var layout = new JsonObject
        {
            ["type"] = "VerticalLayoutGroup",
            ["Spacing"] = 64,
            ["ChildAlignment"] = "UpperCenter",
            ["Padding"] = new JsonObject { ["Left"] = 0, ["Right"] = 0, ["Top"] = 64, ["Bottom"] = 96 },
        };
        // The content starts with height 0, and the fitter sets it to what the layout group
        // prefers. Without the fitter the scroll view would have no content height to scroll
        // through.
        var content = new UiNode("Content").With(Band(1, 0), layout, Comp("ContentSizeFitter", ("VerticalFit", "PreferredSize")))
            .Add(switches, buttons, camera, permissions);
        // The page fills the screen (its slide-in moves it from where it rests); its window starts below the header.
        var viewport = new UiNode("Viewport").With(Fill(0, 0, 0, 232), Image(null, Clear), Comp("Mask", ("ShowMaskGraphic", false))).Add(content);
        // A Mask works through a graphic on its own object, which is why the viewport has an
        // image, clear and not shown. The trimmed prefix gives the content node itself,
        // "#Page/Viewport/Content", since the constant ends in a slash for appending names.
        var page = new UiNode("Page").With(Fill(),
            Comp("ScrollRect", ("Content", SettingsPage.TrimEnd('/')), ("Viewport", "#Page/Viewport"), ("Horizontal", false))).Add(viewport);
        // The page comes after the header and spans the screen, but has no image itself; its
        // viewport begins 232 down, where the header ends, so the back button stays free.
        root.Add(header, page);
        var cam = SettingsPage + "Camera/Card/";
        root.With(Comp("UISettingsView", ("backButton", "#Header/BackButton"), ("supportButton", SettingsPage + "Buttons/SupportButton"), ("rateButton", SettingsPage + "Buttons/RateButton"),
                ("cameraSection", SettingsPage + "Camera"), ("deviceRow", cam + "DeviceRow"), ("fileRow", cam + "FileRow"), ("videoPath", cam + "PathField"),
                ("useVideoButton", cam + "UseButton"), ("dropHint", cam + "DropHint"), ("deskRow", cam + "DeskRow"), ("RowHeight", SettingsRowHeight),
                ("resetPermissionsButton", SettingsPage + "Permissions/ResetButton"), ("permissionsDone", SettingsPage + "Permissions/Done")),
            Animations(top: "#Header", left: "#Page"));
        return root;
    }

    /// <summary>
    /// The camera choice: a row per video device (made by the view from the prototype row), the video file with
    /// its path, the simulated desk. Placed here for a machine without cameras; the view moves them down.
    /// </summary>
    private UiNode CameraSection()
    {
        // The prefix already starts with "#", so the input field's references below are complete
        // paths from the screen's root, not from the card.
        var path = SettingsPage + "Camera/Card/";
        // The title covers 40 to 120, and the first row starts at 136. From there: file row to
        // 272, path field to 392, hint and use button 408 to 528, desk row 552 to 688. With 16
        // below it the card is 704 high.
        var top = 136f;
        var file = CameraRow("FileRow", "UISettings_VideoFile", top);
        var fieldTop = top + SettingsRowHeight;
        var field = new UiNode("PathField").With(At(0.5f, 1, 888, 120, 0, -fieldTop), Image("ui/field", Surface, sliced: true), new JsonObject
        {
            ["type"] = "InputField",
            ["TextComponent"] = path + "PathField/Text",
            ["Placeholder"] = path + "PathField/Placeholder",
            ["ContentType"] = "Standard",
            ["CharacterLimit"] = 4096,
        }).Tagged(BlockForTouch)
            .Add(kit.Label("Placeholder", "UISettings_VideoPathPlaceholder", Body, InkMuted, "MiddleLeft", Fill(32, 0, 32, 0)),
                 new UiNode("Text").With(Fill(32, 0, 32, 0), Comp("Text", ("Value", ""), ("FontSize", Body), ("Color", Ink), ("Alignment", "MiddleLeft"), ("RaycastTarget", false))));
        var useTop = fieldTop + 120 + 16;
        // The hint gets what the button leaves of the 888 wide inner column: 888 - 360 - 24 = 504.
        var hint = kit.Label("DropHint", "UISettings_DropHint", Caption, InkMuted, "MiddleLeft", At(0, 1, 888 - 360 - 24, 120, 48, -useTop));
        var use = kit.Button("UseButton", "UISettings_UseVideo", Style.Secondary, At(1, 1, 360, 120, -48, -useTop));
        var deskTop = useTop + 120 + 24;
        var desk = CameraRow("DeskRow", "UISettings_SimulatedDesk", deskTop);
        // The prototype shares its top with the file row and stays inactive, so the two don't
        // overlap on screen. A null key gives it an empty label for the device's own name.
        var device = CameraRow("DeviceRow", null, top).Inactive();
        var card = Panel("Card", Fill());
        card.Add(kit.Label("Title", "UISettings_CameraTitle", Heading, Ink, "MiddleLeft", At(0, 1, 888, 80, 48, -40)),
                 device, file, field, hint, use, desk);
        return new UiNode("Camera").With(At(0.5f, 1, 984, deskTop + SettingsRowHeight + 16)).Add(card);
    }

    // One choice of camera: its icon, its name (from the tables, or the device's own), a check when it is the one filming.
    private UiNode CameraRow(string name, string? key, float top)
    {
        // Labels from the kit are tied to a table key. A row without a key gets a bare, empty Text
        // of the same size and look instead, which the view can fill.
        var label = key != null
            ? kit.Label("Label", key, Body, Ink, "MiddleLeft", At(0, 0.5f, 640, 96, 144, 0))
            : new UiNode("Label").With(At(0, 0.5f, 640, 96, 144, 0),
                Comp("Text", ("Value", ""), ("FontSize", Body), ("Color", Ink), ("Alignment", "MiddleLeft"), ("RaycastTarget", false)));
        // The clear image is there to take the touches: icon, label, check and divider are no
        // raycast targets, so without it the row's Button would have nothing to be pressed on. The
        // check starts inactive.
        return new UiNode(name).With(Band(1, SettingsRowHeight, 0, -top), Image(null, Clear), Comp("Button")).Tagged(BlockForTouch)
            .Add(new UiNode("Divider").With(At(0.5f, 1, 888, 2), Image(null, Line, raycast: false)),
                 new UiNode("Icon").With(At(0, 0.5f, 64, 64, 56, 0), Image("icons/camera", InkMuted, raycast: false)),
                 label,
                 new UiNode("Check").With(At(1, 0.5f, 72, 72, -48, 0), Image("icons/check", Success, raycast: false)).Inactive());
    }

    // The row's two looks (icon and switch together) are the sound switch's on and off objects; the whole row is its button.
    private UiNode SwitchRow(string name, string key, float top, bool isSound)
    {
        // The row refers to itself by full path, so it works just under the "Switches/Card" node
        // that Settings builds, with the name given here.
        var path = SettingsPage + "Switches/Card/" + name;
        // Makes one complete look with its own icon and track. The 88 knob in the 96 high track
        // leaves 4 above and below, and the offsets of -4 at the right end and 4 at the left keep
        // that margin at the sides.
        UiNode Look(string look, string icon, string track, float knobAnchor, float knobX) =>
            new UiNode(look).With(Fill())
                .Add(new UiNode("Icon").With(At(0, 0.5f, 80, 80, 48, 0), Image("icons/" + icon, look == "On" ? Secondary : InkMuted, raycast: false)),
                     new UiNode("Track").With(At(1, 0.5f, 176, 96, -48, 0), Image("ui/pill", track, sliced: true, raycast: false))
                         .Add(new UiNode("Knob").With(At(knobAnchor, 0.5f, 88, 88, knobX, 0), Image("ui/knob", Surface, raycast: false))));
        // One of the two change flags is set and the other is its opposite, so a row drives either
        // sound or music. The On look is active in the template and Off is not; the label is
        // outside both, so it shows in either state.
        return new UiNode(name).With(Band(1, 168, 0, -top), Image(null, Clear), Comp("Button"),
                Comp("UISoundButtonBehaviour", ("soundButton", path), ("soundOn", path + "/On"), ("soundOff", path + "/Off"),
                    ("isSoundChange", isSound), ("isMusicChange", !isSound)))
            .Add(Look("On", "sound_on", Success, 1, -4),
                 Look("Off", "sound_off", Line, 0, 4).Inactive(),
                 kit.Label("Label", key, Body, Ink, "MiddleLeft", At(0, 0.5f, 560, 96, 160, 0)));
    }

    private UiNode Collection()
    {
        var root = Screen("UICollection", FullScreenOrder, Backdrop);
        var header = Header("CloseButton", "back", "UICollection_Title")
            .Add(RoundButton("InfoButton", "help", At(1, 1, 136, 136, -48, -64), 80).Tagged(BlockForTouch)
                .With(Comp("UIOpenScreenButton", ("button", "#Header/InfoButton"), ("ScreenPath", "Prefabs/UI/UIBasePopUp"))));
        // The panel starts at 264, which is 32 below the header, and ends at 472. The list's top
        // inset of 512 further down leaves 40 under it and has to follow a change of height here.
        var progress = Panel("Panel", At(0.5f, 1, 984, 208, 0, -264));
        progress.Add(kit.Label("Text", "UICollection_Text", Caption, InkMuted, "MiddleLeft", At(0, 1, 660, 96, 48, -32)),
            new UiNode("Count").With(At(1, 1, 240, 96, -48, -32),
                Comp("Text", ("Value", "0/0"), ("FontSize", Title), ("Color", Ink), ("Alignment", "MiddleRight"), ("RaycastTarget", false), ("HorizontalOverflow", "Overflow"))),
            Bar());
        // The inactive tile is the pattern the view receives as ImagePrefab, with the catalogue
        // node as the container. It has a plain colour and no sprite of its own.
        var tile = new UiNode("Tile").Inactive().With(At(0, 1, 296, 413),
            new JsonObject { ["type"] = "Image", ["Color"] = Surface, ["PreserveAspect"] = true, ["RaycastTarget"] = false });
        // There is no fixed column count here: the columns follow from the width. Three tiles need
        // 3 * 296 + 2 * 48 = 984.
        var grid = new JsonObject
        {
            ["type"] = "GridLayoutGroup",
            ["CellSize"] = new JsonArray(296, 413),
            ["Spacing"] = new JsonArray(48, 40),
            ["ChildAlignment"] = "UpperCenter",
            ["Padding"] = new JsonObject { ["Left"] = 0, ["Right"] = 0, ["Top"] = 16, ["Bottom"] = 24 },
        };
        // The flexible width makes the catalogue take the spare width of the column, in contrast
        // to the user's section, which asks for 984 and no more.
        var catalogue = new UiNode("Catalogue").With(Band(1, 0), grid, Comp("LayoutElement", ("FlexibleWidth", 1))).Add(tile);
        // The catalogue's tiles and the user's own cards scroll as one column, the user's below: the catalogue
        // as wide as the screen, the user's cards in the middle column of the progress panel above.
        var column = new JsonObject
        {
            ["type"] = "VerticalLayoutGroup",
            ["Padding"] = new JsonObject { ["Left"] = 0, ["Right"] = 0, ["Top"] = 0, ["Bottom"] = 64 },
            ["ChildAlignment"] = "UpperCenter",
            ["ChildControlWidth"] = true,
            ["ChildControlHeight"] = true,
        };
        // The group controls the size of its children so that their LayoutElement values count;
        // with that off it would go by their rects, which start here with height 0.
        var content = new UiNode("Content").With(Band(1, 0), column, Comp("ContentSizeFitter", ("VerticalFit", "PreferredSize"))).Add(catalogue, UserCardsSection());
        var viewport = new UiNode("Viewport").With(Fill(), Image(null, Clear), Comp("Mask", ("ShowMaskGraphic", false))).Add(content);
        var scroll = new UiNode("Scroll").With(Fill(48, 0, 48, 512), Comp("ScrollRect", ("Content", "#Cards/Scroll/Viewport/Content"), ("Viewport", "#Cards/Scroll/Viewport"), ("Horizontal", false)))
            .Add(viewport);
        // The editor is added last and covers header, progress and list when it is shown. It
        // belongs to this screen, not to a template of its own, so its paths start at the
        // collection's root.
        root.Add(header, Layer("Progress", progress), Layer("Cards", scroll), UserCardEditor());
        const string Section = "#Cards/Scroll/Viewport/Content/YourCards";
        const string Editor = "#Editor/Panel";
        // Paths are joined from the two prefixes above, so moving the section or the editor means
        // changing one constant. Two buttons are called DeleteButton, one under Edit and one under
        // Confirm, and just the full path tells them apart.
        root.With(Comp("UICollectionView",
                ("CloseButton", "#Header/CloseButton"), ("CollectionCountText", "#Progress/Panel/Count"), ("CollectionSlider", "#Progress/Panel/Bar"),
                ("ImagePrefab", "#Cards/Scroll/Viewport/Content/Catalogue/Tile"), ("ImagesContainer", "#Cards/Scroll/Viewport/Content/Catalogue"), ("ContentIds", Strings(contentIds)),
                ("UserCardPrefab", Section + "/Grid/UserTile"), ("UserCardsContainer", Section + "/Grid"), ("UserCardsEmpty", Section + "/Empty"),
                ("Editor", "#Editor"), ("EditorName", Editor + "/Edit/Name"), ("EditorContentText", Editor + "/Edit/Content/Value"),
                ("EditorPreviousContent", Editor + "/Edit/Content/Previous"), ("EditorNextContent", Editor + "/Edit/Content/Next"),
                ("EditorRefusal", Editor + "/Edit/Refusal"), ("EditorPicture", Editor + "/Edit/Picture"), ("EditorSave", Editor + "/Edit/SaveButton"),
                ("EditorDelete", Editor + "/Edit/DeleteButton"), ("EditorClose", Editor + "/CloseButton"), ("EditorEdit", Editor + "/Edit"),
                ("EditorConfirm", Editor + "/Confirm"), ("EditorConfirmQuestion", Editor + "/Confirm/Question"),
                ("EditorConfirmDelete", Editor + "/Confirm/DeleteButton"), ("EditorConfirmKeep", Editor + "/Confirm/KeepButton")),
            Animations(top: "#Header", bottom: "#Cards", left: "#Progress"));
        return root;
    }

    /// <summary>
    /// The same size as the catalogue's tile, which writes 296 and 413 as numbers. Keep them equal,
    /// or the two grids stop lining up.
    /// </summary>
    private const float UserTileWidth = 296;
    private const float UserPictureHeight = 413;

    // Each tile is the card as printed, its name and the content it shows; the prototype is filled in by the view.
    private UiNode UserCardsSection()
    {
        // Two lines are reserved for the name whether it needs them or not, so the content line
        // below stays at one height across a row of tiles. Longer names are cut off.
        var nameH = 2 * LineHeight(Caption);
        var tileH = UserPictureHeight + 16 + nameH + LineHeight(Caption);
        // The button's touches land on the clear image, since the children ignore raycasts. The
        // shadow is 40 wider and 44 higher than the picture and raised by 16, so it shows 20 at
        // the sides, 16 above and 28 below.
        var userTile = new UiNode("UserTile").Inactive().With(At(0, 1, UserTileWidth, tileH), Image(null, Clear), Comp("Button")).Tagged(BlockForTouch)
            .Add(new UiNode("Shadow").With(At(0.5f, 1, UserTileWidth + 40, UserPictureHeight + 44, 0, 16), Image("ui/panel_shadow", "#1E223544", sliced: true, raycast: false)),
                 new UiNode("Picture").With(At(0.5f, 1, UserTileWidth, UserPictureHeight), Comp("Image", ("Color", Surface), ("PreserveAspect", true), ("RaycastTarget", false))),
                 new UiNode("Name").With(At(0.5f, 1, UserTileWidth, nameH, 0, -(UserPictureHeight + 16)),
                     Comp("Text", ("Value", ""), ("FontSize", Caption), ("Color", Ink), ("Alignment", "UpperCenter"), ("RaycastTarget", false), ("VerticalOverflow", "Truncate"))),
                 new UiNode("Content").With(At(0.5f, 1, UserTileWidth, LineHeight(Caption), 0, -(UserPictureHeight + 16 + nameH)),
                     Comp("Text", ("Value", ""), ("FontSize", Caption), ("Color", InkMuted), ("Alignment", "UpperCenter"), ("RaycastTarget", false), ("VerticalOverflow", "Truncate"))));
        // Three columns of 296 with two gaps of 48 fill the section's 984 exactly, so a wider tile
        // or gap needs a new count or section width.
        var grid = new JsonObject
        {
            ["type"] = "GridLayoutGroup",
            ["CellSize"] = new JsonArray(UserTileWidth, tileH),
            ["Spacing"] = new JsonArray(48, 40),
            ["Constraint"] = "FixedColumnCount",
            ["ConstraintCount"] = 3,
            ["ChildAlignment"] = "UpperCenter",
            ["Padding"] = new JsonObject { ["Left"] = 0, ["Right"] = 0, ["Top"] = 8, ["Bottom"] = 8 },
        };
        var sectionLayout = new JsonObject
        {
            ["type"] = "VerticalLayoutGroup",
            ["Padding"] = new JsonObject { ["Left"] = 0, ["Right"] = 0, ["Top"] = 40, ["Bottom"] = 0 },
            ["Spacing"] = 32,
            ["ChildControlWidth"] = true,
            ["ChildControlHeight"] = true,
            ["ChildForceExpandWidth"] = true,
        };
        // The layout sets the height from what a child prefers, and an image without a sprite
        // prefers 0, so the line would vanish without its LayoutElement.
        var divider = new UiNode("Divider").With(Band(1, 2), Image(null, Line, raycast: false), Comp("LayoutElement", ("PreferredHeight", 2)));
        var title = kit.Label("Title", "UICollection_YourCardsTitle", Heading, Ink, "MiddleLeft", Band(1, LineHeight(Heading)), overflow: true)
            .With(Comp("LayoutElement", ("PreferredHeight", LineHeight(Heading))));
        // The height is measured at 984, the width the section asks for. If that width changes,
        // this number must change too or the text gets the wrong height.
        var empty = kit.Label("Empty", "UICollection_YourCardsEmpty", Body, InkMuted, "UpperLeft", Band(1, 0))
            .With(Comp("LayoutElement", ("PreferredHeight", kit.TextHeight("UICollection_YourCardsEmpty", Body, 984))));
        var make = kit.Button("MakeButton", "UICollection_MakeCardButton", Style.Primary, Band(1, 144))
            .With(Comp("LayoutElement", ("PreferredHeight", 144)),
                  Comp("UIOpenScreenButton", ("button", "#Cards/Scroll/Viewport/Content/YourCards/MakeButton"), ("ScreenPath", "Prefabs/UI/UIYourCard")));
        // The grid comes between the empty text and the make button and starts with the inactive
        // prototype tile as its one child. The section's height follows from its children.
        return new UiNode("YourCards").With(Band(1, 0), sectionLayout, Comp("LayoutElement", ("PreferredWidth", 984), ("FlexibleWidth", 0)))
            .Add(divider, title, empty, new UiNode("Grid").With(Band(1, 0), grid).Add(userTile), make);
    }

    /// <summary>
    /// The popup over the collection for one of the user's cards: its picture, its name, the content it
    /// shows (stepping through the unlocked ones), why a change was refused, and the delete with its question.
    /// </summary>
    private UiNode UserCardEditor()
    {
        // Both pages of the editor, the fields and the delete question, are built in one panel.
        // Each has its own running offset, y and cy, and the two results are compared at the end
        // for the panel's height.
        const float FieldH = 120;
        var labelH = LineHeight(Caption);
        var refusalH = 2 * LineHeight(Caption);
        var y = PanelPadding;
        var edit = new UiNode("Edit").With(Fill());
        // 140 narrower than the inner width: the title ends at 48 + 684 = 732, short of the close
        // button, which begins at 920 - 24 - 120 = 776.
        edit.Add(kit.Label("Title", "UICollection_EditTitle", Heading, Ink, "MiddleLeft", At(0, 1, Inner - 140, LineHeight(Heading), PanelPadding, -y), overflow: true));
        y += LineHeight(Heading) + 32;
        // The card beside its fields, as on the tile.
        const float PicW = 200, PicH = 279;
        // The fields start at 48 + 200 + 40 = 288 and are 920 - 288 - 48 = 584 wide, the rest of
        // the row beside the picture.
        var fieldsX = PanelPadding + PicW + 40;
        var fieldsW = PanelWidth - fieldsX - PanelPadding;
        edit.Add(new UiNode("Picture").With(At(0, 1, PicW, PicH, PanelPadding, -y), Comp("Image", ("Color", Surface), ("PreserveAspect", true), ("RaycastTarget", false))));
        // A second offset for the column of fields, so that the picture and the first field start
        // at the same height while y still marks their common top.
        var fy = y;
        edit.Add(kit.Label("NameLabel", "UICollection_NameLabel", Caption, InkMuted, "MiddleLeft", At(0, 1, fieldsW, labelH, fieldsX, -fy)));
        fy += labelH + 8;
        // The path is given without the leading "#", which NameField adds, and it must match the
        // place where this node ends up in the tree.
        edit.Add(NameField("Name", "Editor/Panel/Edit/Name", At(0, 1, fieldsW, FieldH, fieldsX, -fy)));
        fy += FieldH + 24;
        edit.Add(kit.Label("ContentLabel", "UICollection_ContentLabel", Caption, InkMuted, "MiddleLeft", At(0, 1, fieldsW, labelH, fieldsX, -fy)));
        fy += labelH + 8;
        // Value keeps 120 free at both ends for the step buttons, which take 16 + 96 = 112 there,
        // so the name of the content is centred between them.
        var stepper = new UiNode("Content").With(At(0, 1, fieldsW, FieldH, fieldsX, -fy), Image("ui/field", Surface, sliced: true, raycast: false))
            .Add(StepButton("Previous", 0, 16, 0),
                 new UiNode("Value").With(Fill(120, 0, 120, 0),
                     Comp("Text", ("Value", ""), ("FontSize", Body), ("Color", Ink), ("Alignment", "MiddleCenter"), ("RaycastTarget", false), ("HorizontalOverflow", "Overflow"))),
                 StepButton("Next", 1, -16, 180));
        edit.Add(stepper);
        fy += FieldH;
        // Goes on below the taller of the two columns. The fields take 280 plus two caption lines
        // against 279 for the picture, so at present they decide; the Max keeps the layout right
        // if the picture grows.
        y = MathF.Max(y + PicH, fy) + 24;
        // Starts empty, but its two lines are reserved, so the buttons stay where they are when a
        // refusal appears. Longer texts are cut off.
        edit.Add(new UiNode("Refusal").With(At(0.5f, 1, Inner, refusalH, 0, -y),
            Comp("Text", ("Value", ""), ("FontSize", Caption), ("Color", Danger), ("Alignment", "UpperLeft"), ("RaycastTarget", false), ("VerticalOverflow", "Truncate"))));
        y += refusalH + 24;
        edit.Add(kit.Button("SaveButton", "UICollection_SaveButton", Style.Primary, At(0.5f, 1, Inner, 144, 0, -y)));
        y += 144 + 16;
        edit.Add(kit.Button("DeleteButton", "UICollection_DeleteButton", Style.Outline, At(0.5f, 1, Inner, 120, 0, -y)));
        y += 120 + PanelPadding;
        var panelH = y;

        // The question before a delete, in place of the fields.
        var cy = PanelPadding + 24f;
        // Lies in the same panel as the fields and starts inactive. The view holds both nodes, as
        // EditorEdit and EditorConfirm, to switch between them.
        var confirm = new UiNode("Confirm").Inactive().With(Fill());
        confirm.Add(new UiNode("Badge").With(At(0.5f, 1, 144, 144, 0, -cy), Image("ui/button_round", "#E5484D26", raycast: false))
            .Add(new UiNode("Icon").With(At(0.5f, 0.5f, 80, 80), Image("icons/close", Danger, raycast: false))));
        cy += 144 + 16;
        // The question is an empty Text filled at run time, not a label tied to a key, so its key
        // would not reach the kit unless it were named here.
        kit.Require("UICollection_DeleteQuestion");
        var questionH = 2 * LineHeight(Heading);
        confirm.Add(new UiNode("Question").With(At(0.5f, 1, Inner, questionH, 0, -cy),
            Comp("Text", ("Value", ""), ("FontSize", Heading), ("Color", Ink), ("Alignment", "MiddleCenter"), ("RaycastTarget", false), ("VerticalOverflow", "Truncate"))));
        cy += questionH + 16;
        confirm.Add(kit.Paragraph("Text", "UICollection_DeleteText", Body, InkMuted, Inner, cy, out var th));
        cy += th + 48;
        confirm.Add(kit.Button("DeleteButton", "UICollection_DeleteYesButton", Style.Danger, At(0.5f, 1, Inner, 144, 0, -cy)));
        cy += 144 + 16;
        confirm.Add(kit.Button("KeepButton", "UICollection_DeleteNoButton", Style.Outline, At(0.5f, 1, Inner, 120, 0, -cy)));
        cy += 120 + PanelPadding;

        // The higher of the two pages sets the panel's height, so the panel keeps its size when
        // the question takes the place of the fields.
        var panel = Panel("Panel", At(0.5f, 0.5f, PanelWidth, MathF.Max(panelH, cy))).Tagged(BlockForTouch);
        panel.Children[1].Tagged(BlockForTouch);
        // The close button is outside both pages and added after them, so it stays on top and
        // usable whichever of the two is shown.
        panel.Add(edit, confirm, RoundButton("CloseButton", "close", At(1, 1, 120, 120, -24, -24), 56, Ink, Surface).Tagged(BlockForTouch));
        return new UiNode("Editor").Inactive().With(Fill())
            .Add(new UiNode("Scrim").Tagged(BlockForTouch).With(Fill(), Image(null, Scrim)), panel);
    }

    // A round ink arrow at one end of the content choice; the next one is the back arrow turned round.
    private static UiNode StepButton(string name, float anchorX, float x, float turn)
    {
        // The turn is written to the rect of the button's first child, the icon, so the button
        // itself is not turned. This depends on RoundButton adding the icon first, with its rect
        // as the first component.
        var button = RoundButton(name, "back", At(anchorX, 0.5f, 96, 96, x, 0), 56, Backdrop, Ink).Tagged(BlockForTouch);
        button.Children[0].Components[0]["LocalEulerAngles"] = new JsonArray(0, 0, turn);
        return button;
    }

    // The card's name: a single line as long as a name may be.
    private UiNode NameField(string name, string path, JsonObject rect)
    {
        // An InputField needs to be told its text and placeholder objects. Both are children of
        // this node, yet are named from the screen's root, so a wrong path parameter breaks the
        // field without affecting how it is laid out.
        var input = new JsonObject
        {
            ["type"] = "InputField",
            ["TextComponent"] = "#" + path + "/Text",
            ["Placeholder"] = "#" + path + "/Placeholder",
            ["ContentType"] = "Standard",
        };
        return new UiNode(name).With(rect, Image("ui/field", Surface, sliced: true), input).Tagged(BlockForTouch)
            .Add(kit.Label("Placeholder", "UICollection_NamePlaceholder", Body, InkMuted, "MiddleLeft", Fill(32, 0, 32, 0)),
                 new UiNode("Text").With(Fill(32, 0, 32, 0),
                     Comp("Text", ("Value", ""), ("FontSize", Body), ("Color", Ink), ("Alignment", "MiddleLeft"), ("RaycastTarget", false))));
    }

    // A progress bar: a slider without a handle that the user cannot move.
    private static UiNode Bar() =>
        new UiNode("Bar").With(Band(0, 24, 48, 40), Comp("Slider", ("FillRect", "#Progress/Panel/Bar/FillArea/Fill"), ("Interactable", false), ("MinValue", 0), ("MaxValue", 1), ("Value", 0)))
            .Add(new UiNode("Track").With(Fill(), Image("ui/pill", Line, sliced: true, raycast: false)),
                 new UiNode("FillArea").With(Fill()).Add(new UiNode("Fill").With(
                     new JsonObject { ["type"] = "RectTransform", ["AnchorMin"] = new JsonArray(0, 0), ["AnchorMax"] = new JsonArray(0, 1), ["Pivot"] = new JsonArray(0.5f, 0.5f), ["SizeDelta"] = new JsonArray(0, 0) },
                     Image("ui/pill", Success, sliced: true, raycast: false))));

    private UiNode Intro()
    {
        // Content and Bottom are separate nodes so that the animation can take them as its top and
        // bottom anchors.
        var root = Screen("UIIntro", IntroOrder, Backdrop, 1920);
        var art = Illustration("Art", At(0.5f, 1, 760, 760, 0, -200));
        // The words begin 64 below the picture, which runs from 200 to 960, so at 1024.
        var y = 200f + 760 + 64;
        // These offsets are relative to the Words node, not to the screen: the title starts at 0
        // and the text 32 below the title's measured height. The node is then given exactly the
        // sum of the two and the gap.
        var title = kit.Paragraph("Title", "UIIntro_Title", Title, Ink, 952, 0, out var th, "LowerCenter");
        var text = kit.Paragraph("Text", "UIIntro_Text", Body, InkMuted, 952, th + 32, out var bh);
        var words = new UiNode("Words").With(Band(1, th + 32 + bh, 0, -y)).Add(title, text);
        var next = kit.Button("NextButton", "UIIntro_NextButton", Style.Primary, At(0.5f, 0, 952, 144, 0, 96));
        var top = new UiNode("Content").With(Fill()).Add(art, words);
        root.Add(top, new UiNode("Bottom").With(Band(0, 336)).Add(next));
        root.With(Comp("UIIntroView", ("NextButton", "#Bottom/NextButton")), Animations(top: "#Content", bottom: "#Bottom"));
        return root;
    }

    /// <summary>A card on a soft shadow, tilted, with the camera badge over its corner: what the app is about.</summary>
    private static UiNode Illustration(string name, JsonObject rect)
    {
        // The back card goes left, the front card right and a little lower; being added later, the
        // front card and then the badge cover what lies behind them.
        var back = Panel("BackCard", At(0.5f, 0.5f, 380, 530, -110, 10));
        // Reaches into the panel's face: its child 1, whose component 1 is the image. If Panel
        // orders its parts differently, this colours the wrong one or throws.
        back.Children[1].Components[1]["Color"] = "#2E6BE6";
        var front = Panel("FrontCard", At(0.5f, 0.5f, 380, 530, 90, -20));
        // The picture leaves 120 free at the bottom for the name bar, which covers 36 to 92. It
        // spans 120 to 494 of the card's 530, so its middle is at 307, 42 above the card's middle
        // at 265; that is the star's offset.
        front.Add(new UiNode("Picture").With(Fill(36, 120, 36, 36), Image("ui/panel", "#FFE6DC", sliced: true, raycast: false)),
                  new UiNode("Star").With(At(0.5f, 0.5f, 200, 200, 0, 42), Image("ui/button_round", Accent, raycast: false)),
                  new UiNode("NameBar").With(Band(0, 56, 36, 36), Image("ui/pill", Ink, sliced: true, raycast: false)));
        var badge = new UiNode("Badge").With(At(0.5f, 0.5f, 232, 232, 230, -250), Image("ui/button_round", Surface, raycast: false))
            .Add(new UiNode("Disc").With(At(0.5f, 0.5f, 192, 192), Image("ui/button_round", Accent, raycast: false)),
                 new UiNode("Icon").With(At(0.5f, 0.5f, 104, 104), Image("icons/camera", Surface, raycast: false)));
        return new UiNode(name).With(rect).Add(back, front, badge);
    }

    private UiNode ScanHelp()
    {
        var root = Screen("UIScanHelp", HelpOrder, null);
        // The sheet has a fixed height that does not follow its texts. The OK button takes the
        // lowest 48 + 144, so a page has 688 from the top for its badge, title and text.
        var sheetH = 880f;
        var sheet = Panel("Panel", Fill(0, 64, 0, 0)).Tagged(BlockForTouch);
        sheet.Children[1].Tagged(BlockForTouch);
        // Both pages fill the same panel, one over the other, and share the one OK button. The
        // second names "Help_6", the id of the first, as the step it follows, so the two strings
        // must stay equal.
        sheet.Add(HelpStep("Scan", "Help_6", "UIScanHelp_Title", "UIScanHelp_Text", "collection", "Start", "", 1f, false),
                  HelpStep("Capture", "Help_Capture", "UIScanHelp_CaptureTitle", "UIScanHelp_CaptureText", "camera", "Start", "Help_6", 0f, true),
                  kit.Button("OkButton", "UIScanHelp_OkButton", Style.Primary, Band(0, 144, PanelPadding, PanelPadding)));
        // The holder is 944 high and the sheet inside keeps 64 off its bottom, which leaves the
        // 880. The holder is what the animation moves and fades, so it has the CanvasGroup.
        var holder = new UiNode("Sheet").With(At(0.5f, 0, PanelWidth + 64, sheetH + 64), Comp("CanvasGroup")).Add(sheet);
        root.Add(new UiNode("Scrim").Tagged(BlockForTouch).With(Fill(), Image(null, "#1E223566"), Comp("CanvasGroup")), holder);
        root.With(Comp("UIBaseTutorialView", ("tapButton", "#Sheet/Panel/OkButton")), Animations(popup: "#Sheet", groups: ["#Scrim", "#Sheet"]));
        return root;
    }

    /// <summary>
    /// One page of the scan help. Both pages raise the tracker start when they close (the intro
    /// stopped it). The second page also comes at every later opening, so the help button always
    /// shows something; on a first run it waits for the first page (its minimum time refuses the
    /// early start) and follows it.
    /// </summary>
    private UiNode HelpStep(string name, string id, string titleKey, string textKey, string icon, string showAfter, string afterStep, float minShow, bool everyLaunch)
    {
        // The sheet is as wide as its holder, 920 + 64 = 984, and 48 at both sides leaves 888 for
        // the texts. This must match the width given in ScanHelp.
        var w = PanelWidth + 64 - (2 * PanelPadding);
        var y = 64f;
        var badge = new UiNode("Badge").With(At(0.5f, 1, 176, 176, 0, -y), Image("ui/button_round", "#FF6A3D26", raycast: false))
            .Add(new UiNode("Icon").With(At(0.5f, 0.5f, 104, 104), Image("icons/" + icon, Accent, raycast: false)));
        y += 176 + 40;
        var title = kit.Paragraph("Title", titleKey, Heading, Ink, w, y, out var th, "LowerCenter");
        y += th + 24;
        // The height is dropped because nothing is placed below the text; a longer translation
        // therefore has to be checked against the room above the OK button.
        var text = kit.Paragraph("Text", textKey, Body, InkMuted, w, y, out _);
        return new UiNode(name).With(Fill(),
                Comp("TutorialSendEventOnTapStepBeahaviour", ("StepId", id), ("ShowAfterEventName", showAfter), ("ShowAfterStepId", afterStep),
                    ("MinShowTime", minShow), ("IsShowAfterRestartApp", everyLaunch), ("IsEndOnTap", false), ("SendEventOnHide", "E_StartImageTracker")))
            .Add(badge, title, text);
    }

    private UiNode StartScreen()
    {
        var root = Screen("UIStartScreen", FullScreenOrder, Backdrop, 1920);
        // Title and subtitle use the same keys as the splash screen, so a change of wording shows
        // on both.
        var title = kit.Label("Title", "UIStartScreen_Title", 96, Ink, "MiddleCenter", At(0.5f, 1, 952, 128, 0, -160));
        var sub = kit.Label("Subtitle", "UISplashScreen_Text", Body, InkMuted, "MiddleCenter", At(0.5f, 1, 952, 64, 0, -296));
        var art = Illustration("Art", At(0.5f, 1, 760, 760, 0, -420));
        // The settings button covers 88 to 208 from the bottom and the AR button 232 to 376, which
        // leaves a gap of 24 and fits the 400 high band.
        var buttons = new UiNode("Buttons").With(Band(0, 400))
            .Add(kit.Button("ARButton", "UIStartScreen_ARButton", Style.Primary, At(0.5f, 0, 952, 144, 0, 232)),
                 kit.Button("SettingsButton", "UIStartScreen_SettingsButton", Style.Outline, At(0.5f, 0, 952, 120, 0, 88)));
        root.Add(new UiNode("Content").With(Fill()).Add(title, sub, art), buttons);
        root.With(Comp("UIStartScreenView", ("ARButton", "#Buttons/ARButton"), ("SettingsButton", "#Buttons/SettingsButton")),
            Animations(top: "#Content", bottom: "#Buttons"));
        return root;
    }

    private UiNode Splash()
    {
        // One above the full screens, so the splash hides the start screen if both exist at once.
        var root = Screen("UISplashScreen", FullScreenOrder + 1, Backdrop, 1400);
        var logo = new UiNode("Logo").With(At(0.5f, 0.5f, 280, 280, 0, 180), Image("ui/button_round", Accent, raycast: false))
            .Add(new UiNode("Icon").With(At(0.5f, 0.5f, 144, 144), Image("icons/camera", Surface, raycast: false)));
        var content = new UiNode("Content").With(Fill()).Add(logo,
            kit.Label("Title", "UIStartScreen_Title", 96, Ink, "MiddleCenter", At(0.5f, 0.5f, 952, 128, 0, -40)),
            kit.Label("Subtitle", "UISplashScreen_Text", Body, InkMuted, "MiddleCenter", At(0.5f, 0.5f, 952, 64, 0, -150)));
        root.Add(content);
        // Nothing slides here: the one animated part is the content's CanvasGroup, added on the
        // next line, while the backdrop belongs to the root and is not in the group.
        root.With(Comp("UISplashScreenView", ("ShowSplashTime", 1f)), Animations(groups: ["#Content"]));
        content.With(Comp("CanvasGroup"));
        return root;
    }

    private UiNode Loading()
    {
        // Sorting order 55, above the exit and update popups at 50, so loading covers them too.
        var root = Screen("UILoadingScreen", ExitOrder + 5, Backdrop, 1080);
        // The 520 high block is laid out from the top for title, percent and bar, which ends at
        // 296 + 24 = 320, and from the bottom for the skip button, which covers 400 to 520.
        var content = new UiNode("Content").With(At(0.5f, 0.5f, 952, 520)).Add(
            kit.Label("Title", "UILoadingScreen_Title", Heading, Ink, "MiddleCenter", Band(1, 80)),
            new UiNode("Percent").With(Band(1, 128, 0, -120),
                Comp("Text", ("Value", "0%"), ("FontSize", 96), ("Color", Accent), ("Alignment", "MiddleCenter"), ("RaycastTarget", false))),
            new UiNode("Progress").With(Band(1, 24, 0, -296), Comp("Slider", ("FillRect", "#Content/Progress/FillArea/Fill"), ("Interactable", false), ("MinValue", 0), ("MaxValue", 1), ("Value", 0)))
                .Add(new UiNode("Track").With(Fill(), Image("ui/pill", Line, sliced: true, raycast: false)),
                     new UiNode("FillArea").With(Fill()).Add(new UiNode("Fill").With(
                         new JsonObject { ["type"] = "RectTransform", ["AnchorMin"] = new JsonArray(0, 0), ["AnchorMax"] = new JsonArray(0, 1), ["Pivot"] = new JsonArray(0.5f, 0.5f), ["SizeDelta"] = new JsonArray(0, 0) },
                         Image("ui/pill", Success, sliced: true, raycast: false)))),
            kit.Button("SkipButton", "UILoadingScreen_SkipButton", Style.Outline, At(0.5f, 0, 400, 120, 0, 0)));
        root.Add(content);
        // The bar is built in place instead of with Bar, because that one's fill path is fixed to
        // the collection's progress panel. Its range is 0 to 1, so the slider takes a fraction
        // while the percent is a separate text.
        root.With(Comp("UILoadingScreenView", ("percentText", "#Content/Percent"), ("percentSlider", "#Content/Progress"), ("skipLoadingButton", "#Content/SkipButton")),
            Animations(groups: ["#Content"]));
        content.With(Comp("CanvasGroup"));
        return root;
    }

    /// <summary>A full-screen layer: panel anchors rest at the origin, so their content sits inside one.</summary>
    private static UiNode Layer(string name, params UiNode[] children) => new UiNode(name).With(Fill()).Add(children);

    // ---- thin templates ---------------------------------------------------------------------

    /// <summary>The camera of screens shown before scanning: it clears to the backdrop behind their canvases.</summary>
    private static UiNode UiCamera() =>
        new UiNode("UICamera").With(Comp("Camera", ("Depth", -5), ("ClearFlags", "SolidColor"), ("BackgroundColor", new JsonArray(0.96f, 0.953f, 0.933f, 1f))));

    /// <summary>A template that only makes sure the AR session pieces exist (each is created once).</summary>
    private static UiNode Ensure(string name, string[] paths) =>
        new UiNode(name).With(Comp("UIOpenScreensOnAwake", ("ScreenPaths", Strings(paths))));
}

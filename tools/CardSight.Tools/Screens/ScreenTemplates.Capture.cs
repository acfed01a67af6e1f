/*
 * Builds the node trees for consent, permissions, the photo popup, the share sheet and toasts,
 * which CaptureScreens yields as path and JSON pairs. The panel builders share one pattern: y runs
 * down from the panel's top edge, each element is placed at -y, and the final y becomes the
 * panel's height. Views refer to their elements by "#" paths made of node names, so renaming a
 * node means changing its path as well. BlockForTouch tags mark the elements where a press must
 * not start a gesture.
 */
using System.Text.Json.Nodes;
using static CardSight.Tools.Screens.Kit;

namespace CardSight.Tools.Screens;

/// <summary>The capture screens: the consent question, the two permission screens, the photo and its share sheet, toasts.</summary>
internal sealed partial class ScreenTemplates
{
    // Toasts over every screen but the sheet and the question; the system-style question on top of all.
    private const int ToastOrder = 60;
    /// <summary>
    /// Must stay between the toast and consent orders, so that the sheet covers a toast and the
    /// question covers the sheet.
    /// </summary>
    private const int ShareSheetOrder = 65;
    private const int ConsentOrder = 70;

    /// <summary>
    /// The screens are built one at a time as the caller enumerates, so a language key missing from
    /// a table throws when its screen is reached, not when this method is called.
    /// </summary>
    private IEnumerable<(string Path, JsonObject Json)> CaptureScreens()
    {
        yield return ("UI/UIPermissionConsent", Consent().ToJson());
        yield return ("UI/UIRequestPermission", PermissionScreen("UIRequestPermission", "UIRequestPermissionView", "camera", header: true, 5, "GetPermissionButton", "UIPermission_AllowButton").ToJson());
        yield return ("UI/UIPermissionDeny", PermissionScreen("UIPermissionDeny", "UIPermissionDenyView", "settings", header: false, 5, "SettingsButton", "UIPermission_SettingsButton").ToJson());
        yield return ("UI/UISharePopUp", SharePopUp().ToJson());
        yield return ("UI/UIShareSheet", ShareSheetScreen().ToJson());
        yield return ("UI/UIToast", Toast().ToJson());
    }

    /// <summary>A label whose text the view sets at run time (from the tables, by a key it builds).</summary>
    private static UiNode RuntimeLabel(string name, int size, string color, string align, JsonObject rect) =>
        new UiNode(name).With(rect, Comp("Text", ("Value", ""), ("FontSize", size), ("Color", color), ("Alignment", align), ("RaycastTarget", false), ("LineSpacing", 1.1f)));

    /// <summary>
    /// A tinted disc with its icon in the middle, y units below the parent's top edge. Neither
    /// image is a raycast target, so the badge takes no press.
    /// </summary>
    private static UiNode Badge(string icon, float y) =>
        new UiNode("Badge").With(At(0.5f, 1, 144, 144, 0, -y), Image("ui/button_round", "#FF6A3D26", raycast: false))
            .Add(new UiNode("Icon").With(At(0.5f, 0.5f, 88, 88), Image("icons/" + icon, Accent, raycast: false)));

    private UiNode Consent()
    {
        var y = PanelPadding + 24f;
        // The height is 0 only until the content is stacked; the total is written into this
        // rectangle's SizeDelta at the end.
        var panel = Panel("Panel", At(0.5f, 0.5f, PanelWidth, 0)).Tagged(BlockForTouch);
        // Panel adds Shadow first and Face second, so index 1 is the face, the child whose image
        // receives raycasts. Changing the order of children in Panel would move this tag to the
        // shadow.
        panel.Children[1].Tagged(BlockForTouch);
        panel.Add(Badge("camera", y));
        y += 144 + 32;
        // The question's words are set at run time and cannot be measured here, so room is kept
        // for three heading lines: 3 * 73 = 219 units.
        var question = 3 * LineHeight(Heading);
        panel.Add(RuntimeLabel("Question", Heading, Ink, "MiddleCenter", At(0.5f, 1, Inner, question, 0, -y)));
        y += question + 40;
        // The icon is exposed along with the text, so the view can reach both; "camera" is only
        // what the template starts with.
        var view = new JsonObject { ["type"] = "UIPermissionConsentView", ["QuestionText"] = "#Panel/Question", ["Icon"] = "#Panel/Badge/Icon" };
        foreach (var (field, key, style, h) in new[] { ("AllowButton", "UIPermissionConsent_Allow", Style.Primary, 144f), ("DenyButton", "UIPermissionConsent_Deny", Style.Outline, 120f), ("NeverButton", "UIPermissionConsent_Never", Style.Outline, 120f) })
        {
            // The field name serves as the node name too, which is what makes the path on the next
            // line resolve.
            panel.Add(kit.Button(field, key, style, At(0.5f, 1, Inner, h, 0, -y)).Tagged(BlockForTouch));
            view[field] = "#Panel/" + field;
            y += h + 16;
        }
        // The loop leaves a gap of 16 under the last button; it is taken back so that the bottom
        // margin is exactly PanelPadding. The height comes to 875 plus twice PanelPadding.
        y += PanelPadding - 16;
        ((JsonArray)panel.Components[0]["SizeDelta"]!)[1] = y;
        return Screen("UIPermissionConsent", ConsentOrder, null)
            .Add(new UiNode("Scrim").Tagged(BlockForTouch).With(Fill(), Image(null, Scrim)), panel)
            .With(view);
    }

    /// <summary>
    /// Shared by the request and the deny screen, which differ in view type, icon, header and first
    /// button. textLines reserves height for text set at run time: 5 body lines take 5 * 58 = 290
    /// units.
    /// </summary>
    private UiNode PermissionScreen(string name, string viewType, string icon, bool header, int textLines, string buttonField, string buttonKey)
    {
        var y = PanelPadding + 24f;
        var panel = Panel("Panel", At(0.5f, 0.5f, PanelWidth, 0)).Tagged(BlockForTouch);
        panel.Children[1].Tagged(BlockForTouch);
        panel.Add(Badge(icon, y));
        y += 144 + 32;
        var view = new JsonObject { ["type"] = viewType };
        // Without a header the elements below move up by 73 + 24 = 97 units and the view gets no
        // HeaderText entry.
        if (header)
        {
            panel.Add(RuntimeLabel("Header", Heading, Ink, "MiddleCenter", At(0.5f, 1, Inner, LineHeight(Heading), 0, -y)));
            view["HeaderText"] = "#Panel/Header";
            y += LineHeight(Heading) + 24;
        }
        var text = textLines * LineHeight(Body);
        panel.Add(RuntimeLabel("Text", Body, InkMuted, "UpperCenter", At(0.5f, 1, Inner, text, 0, -y)));
        view["PermissionText"] = "#Panel/Text";
        y += text + 48;
        panel.Add(kit.Button(buttonField, buttonKey, Style.Primary, At(0.5f, 1, Inner, 144, 0, -y)).Tagged(BlockForTouch));
        view[buttonField] = "#Panel/" + buttonField;
        y += 144 + 16;
        panel.Add(kit.Button("BackButton", "Common_Back", Style.Outline, At(0.5f, 1, Inner, 120, 0, -y)).Tagged(BlockForTouch));
        view["BackButton"] = "#Panel/BackButton";
        y += 120 + PanelPadding;
        ((JsonArray)panel.Components[0]["SizeDelta"]!)[1] = y;
        // Background is added before the panel, so it lies beneath it and is the root's child 0,
        // which the lines below rely on.
        var root = Screen(name, PopupOrder, null)
            .Add(new UiNode("Background").Tagged(BlockForTouch).With(Fill(), Image(null, Backdrop)), panel)
            .With(view, Animations(popup: "#Panel", groups: ["#Background", "#Panel"]));
        // The background and the panel are the two elements listed under groups above, and each is
        // given a CanvasGroup; keep the list and these additions in step.
        root.Children[0].With(Comp("CanvasGroup"));
        panel.With(Comp("CanvasGroup"));
        return root;
    }

    private UiNode SharePopUp()
    {
        // The ratio 0.5625 is 1080 / 1920, so the frame keeps the portrait shape of the reference
        // while fitting inside its parent. The photo fills the frame and has no sprite in the
        // template; the view receives the element by path.
        var frame = new UiNode("Frame").With(At(0.5f, 0.5f, 1080, 1920), Comp("AspectRatioFitter", ("AspectMode", "FitInParent"), ("AspectRatio", 0.5625f)))
            .Add(new UiNode("Photo").With(Fill(), Comp("Image", ("Color", Surface), ("PreserveAspect", true), ("RaycastTarget", false))));
        // Both buttons are centred 180 units up, the middle of the 360 band: 96 + 168 / 2 for the
        // round one and 108 + 144 / 2 for the wide one.
        var bar = new UiNode("BottomBar").With(Band(0, 360), Image(null, "#1E2235B3", raycast: false))
            .Add(RoundButton("BackButton", "back", At(0, 0, 168, 168, 64, 96), 96).Tagged(BlockForTouch),
                 kit.Button("ShareButton", "UISharePopUp_ShareButton", Style.Primary, At(0.5f, 0, 560, 144, 0, 108)).Tagged(BlockForTouch));
        var root = Screen("UISharePopUp", PopupOrder, null)
            .Add(new UiNode("Backdrop").Tagged(BlockForTouch).With(Fill(), Image(null, Ink)), frame, bar)
            .With(Comp("UISharePopUpView", ("backButton", "#BottomBar/BackButton"), ("shareButton", "#BottomBar/ShareButton"), ("_ratioFitter", "#Frame"), ("photo", "#Frame/Photo")),
                  Animations(bottom: "#BottomBar", groups: ["#Backdrop", "#Frame"]));
        // Child 0 is the backdrop, the first element added to the root. It and the frame are the
        // groups named in the animations, while the bar is animated separately as the bottom part.
        root.Children[0].With(Comp("CanvasGroup"));
        frame.With(Comp("CanvasGroup"));
        return root;
    }

    private UiNode ShareSheetScreen()
    {
        var y = (float)PanelPadding;
        // Anchored to the bottom edge with a gap of 64, so the sheet grows upwards once its height
        // is filled in below.
        var sheet = Panel("Sheet", At(0.5f, 0, PanelWidth, 0, 0, 64)).Tagged(BlockForTouch);
        sheet.Children[1].Tagged(BlockForTouch);
        sheet.Add(kit.Label("Title", "UIShareSheet_Title", Heading, Ink, "MiddleCenter", At(0.5f, 1, Inner, LineHeight(Heading), 0, -y)));
        y += LineHeight(Heading) + 32;
        var view = new JsonObject { ["type"] = "UIShareSheetView" };
        foreach (var (field, key, style) in new[] { ("OpenFolderButton", "UIShareSheet_OpenFolder", Style.Primary), ("CopyPictureButton", "UIShareSheet_CopyPicture", Style.Outline), ("CopyTextButton", "UIShareSheet_CopyText", Style.Outline), ("CopyPathButton", "UIShareSheet_CopyPath", Style.Outline) })
        {
            // The height follows the style, so the four buttons with their gaps take 160 + 3 * 136
            // = 568 units.
            var h = style == Style.Primary ? 144f : 120f;
            sheet.Add(kit.Button(field, key, style, At(0.5f, 1, Inner, h, 0, -y)).Tagged(BlockForTouch));
            view[field] = "#Sheet/" + field;
            y += h + 16;
        }
        // Adds to the 16 left by the loop, setting Close 24 units apart from the actions above it.
        y += 8;
        sheet.Add(kit.Button("CloseButton", "Common_Close", Style.Outline, At(0.5f, 1, Inner, 120, 0, -y)).Tagged(BlockForTouch));
        view["CloseButton"] = "#Sheet/CloseButton";
        y += 120 + PanelPadding;
        ((JsonArray)sheet.Components[0]["SizeDelta"]!)[1] = y;
        return Screen("UIShareSheet", ShareSheetOrder, null)
            .Add(new UiNode("Scrim").Tagged(BlockForTouch).With(Fill(), Image(null, Scrim)), sheet)
            .With(view);
    }

    // A toast never takes a touch: no raycast target anywhere, the group blocks nothing.
    private static UiNode Toast() =>
        Screen("UIToast", ToastOrder, null)
            .With(Comp("CanvasGroup", ("Alpha", 0), ("BlocksRaycasts", false), ("Interactable", false)),
                  Comp("UIToastView", ("label", "#Pill/Text"), ("group", "#")))
            .Add(new UiNode("Pill").With(At(0.5f, 0, 960, 150, 0, 760), Image("ui/pill", "#1E2235E6", sliced: true, raycast: false))
                .Add(new UiNode("Text").With(Fill(48, 12, 48, 12), Comp("Text", ("Value", ""), ("FontSize", 40), ("Color", Surface), ("Alignment", "MiddleCenter"), ("RaycastTarget", false), ("LineSpacing", 1.1f)))));
}

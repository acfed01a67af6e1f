/*
 * Builds the support form, with its address and message fields, send button and initially inactive
 * cheat panel, and yields it with the success and failure popups. EmailForm places everything by
 * fixed offsets from the top and groups it into header, Form and Buttons, the three parts that its
 * animations move separately. The layer names are also the first steps of the "#" paths given to
 * the view and to Field, so a renamed layer or node breaks those references unless they change
 * too.
 */
using System.Text.Json.Nodes;
using static CardSight.Tools.Screens.Kit;

namespace CardSight.Tools.Screens;

/// <summary>The support form and its two answers.</summary>
internal sealed partial class ScreenTemplates
{
    private IEnumerable<(string Path, JsonObject Json)> SupportScreens()
    {
        yield return ("UI/UIEmail", EmailForm().ToJson());
        yield return ("UI/UIEmailSended", Popup("UIEmailSended", "UIEmailSendedView", PopupOrder, "UIEmailSended", "check", true,
            [("okButton", "UIEmailSended_OkButton", Style.Primary)], closeField: "closeButton").ToJson());
        yield return ("UI/UIEmailFail", Popup("UIEmailFail", "UIEmailFailView", PopupOrder, "UIEmailFail", "help", true,
            [("okButton", "UIEmailFail_OkButton", Style.Primary)], closeField: "closeButton").ToJson());
    }

    private UiNode EmailForm()
    {
        // Passes 1200 as the landscape height in place of the default 1080.
        var root = Screen("UIEmail", FullScreenOrder, Backdrop, 1200);
        var header = Header("CloseButton", "back", "UIEmail_Title");
        const float FieldWidth = 888;
        var card = Panel("Card", At(0.5f, 1, 984, 780, 0, -296));
        // Offsets count down from the card's top, and each element starts below the end of the one
        // before: the message field covers 336 to 676 and the hint 692 to 748, which leaves 32 of
        // the card's 780. The labels' left offset of 48 equals (984 - 888) / 2, so they line up
        // with the centred fields.
        card.Add(kit.Label("EmailLabel", "UIEmail_EmailLabel", Body, Ink, "MiddleLeft", At(0, 1, FieldWidth, 64, 48, -36)),
                 Field("Email", "Form/Card/Email", "UIEmail_EmailPlaceholder", At(0.5f, 1, FieldWidth, 120, 0, -108), multiLine: false),
                 kit.Label("MessageLabel", "UIEmail_MessageLabel", Body, Ink, "MiddleLeft", At(0, 1, FieldWidth, 64, 48, -264)),
                 Field("Message", "Form/Card/Message", "UIEmail_MessagePlaceholder", At(0.5f, 1, FieldWidth, 340, 0, -336), multiLine: true),
                 kit.Label("Hint", "UIEmail_Hint", Caption, InkMuted, "MiddleLeft", At(0, 1, FieldWidth, 56, 48, -692)));
        // Repeats the card's offset and height and adds a gap of 56, which puts the button at
        // 1132. Moving or resizing the card means changing these numbers and those of the cheat
        // panel.
        var buttons = new UiNode("Column").With(At(0.5f, 1, 984, 144, 0, -(296 + 780 + 56)))
            .Add(kit.Button("SendButton", "UIEmail_SendButton", Style.Primary, Fill()));
        // Starts 40 below the send button, at 1316, and ends at 1836, inside the 1920 reference
        // height. It begins inactive, and the view holds a reference to it.
        var cheats = Panel("CheatPanel", At(0.5f, 1, 984, 520, 0, -(296 + 780 + 56 + 144 + 40))).Inactive();
        // The three buttons are 104 high and 124 apart, the last ending at 480 of 520; another one
        // needs a taller panel.
        cheats.Add(kit.Label("Title", "UIEmail_CheatsTitle", Body, Ink, "MiddleLeft", At(0, 1, 600, 64, 48, -32)),
                   new UiNode("State").With(At(1, 1, 300, 96, -48, -16),
                       Comp("Text", ("Value", ""), ("FontSize", Caption), ("Color", InkMuted), ("Alignment", "MiddleRight"), ("RaycastTarget", false))),
                   kit.Button("CheatsEnableBtn", "UIEmail_CheatsButton", Style.Outline, At(0.5f, 1, FieldWidth, 104, 0, -128)),
                   kit.Button("ResetALLBtn", "UIEmail_ResetAllButton", Style.Danger, At(0.5f, 1, FieldWidth, 104, 0, -252)),
                   kit.Button("ResetALLCloudBtn", "UIEmail_ResetAllCloudButton", Style.Danger, At(0.5f, 1, FieldWidth, 104, 0, -376)));
        root.Add(header, Layer("Form", card), Layer("Buttons", buttons, cheats));
        // emailText and messageText point at the captions above the fields; the typed text is
        // reached through the InputField elements email and message.
        root.With(Comp("UIEmailView",
                ("closeButton", "#Header/CloseButton"), ("sendButton", "#Buttons/Column/SendButton"),
                ("email", "#Form/Card/Email"), ("message", "#Form/Card/Message"),
                ("emailText", "#Form/Card/EmailLabel"), ("messageText", "#Form/Card/MessageLabel"),
                ("CheatPanel", "#Buttons/CheatPanel"), ("ResetALLBtn", "#Buttons/CheatPanel/ResetALLBtn"),
                ("ResetALLCloudBtn", "#Buttons/CheatPanel/ResetALLCloudBtn"), ("CheatsEnableBtn", "#Buttons/CheatPanel/CheatsEnableBtn"),
                ("CheatsEnableText", "#Buttons/CheatPanel/State")),
            Animations(top: "#Header", left: "#Form", right: "#Buttons"));
        return root;
    }

    // An input field as in the widget gallery: the field sprite, a placeholder from the tables and the typed text.
    private UiNode Field(string name, string path, string placeholderKey, JsonObject rect, bool multiLine)
    {
        // The input refers to its own children from the screen's root, so path must be the full
        // route to this node, such as "Form/Card/Email", and end in the same name.
        var input = new JsonObject
        {
            ["type"] = "InputField",
            ["TextComponent"] = "#" + path + "/Text",
            ["Placeholder"] = "#" + path + "/Placeholder",
            ["ContentType"] = multiLine ? "Standard" : "EmailAddress",
            ["CharacterLimit"] = multiLine ? 2000 : 80,
        };
        if (multiLine) input["LineType"] = "MultiLineNewline";
        var align = multiLine ? "UpperLeft" : "MiddleLeft";
        // The text element below builds its own rectangle with the same numbers, because a
        // JsonObject can have only one parent. Keep both equal, or the typed text will not start
        // where the placeholder stood.
        var inset = multiLine ? Fill(32, 24, 32, 24) : Fill(32, 0, 32, 0);
        return new UiNode(name).With(rect, Image("ui/field", Surface, sliced: true), input).Tagged(BlockForTouch)
            .Add(kit.Label("Placeholder", placeholderKey, Body, InkMuted, align, inset),
                 new UiNode("Text").With(multiLine ? Fill(32, 24, 32, 24) : Fill(32, 0, 32, 0),
                     Comp("Text", ("Value", ""), ("FontSize", Body), ("Color", Ink), ("Alignment", align), ("RaycastTarget", false))));
    }
}

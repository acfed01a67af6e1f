/*
 * Drives the support form's view through its fields and its send button, without a network. The
 * constructor writes a small prefab as a resource, listens for the send event, has the prefab
 * instantiated and steps one frame, in that order, so that the view exists when a test begins.
 * Accepted mails land in the sent list, while refused ones show as red labels. The debug word and
 * code that open the hidden panel come from services.json, written before the app starts.
 */
using System.Text.Json;
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class SupportFormViewTests : IDisposable
{
    /// <summary>
    /// The "#" values in UIEmailView point to children by name, and "#Cheats/State" to a child of a
    /// child, so renaming a node means changing its reference too. The labels start in a colour
    /// other than red, so a highlight can be told apart, and EmailLabel has the Outline that one
    /// test reads.
    /// </summary>
    private const string Form = """
        { "name": "UIEmail", "components": [ { "type": "RectTransform" }, { "type": "Canvas" },
            { "type": "UIEmailView", "closeButton": "#Close", "sendButton": "#Send", "email": "#Email", "message": "#Message",
              "emailText": "#EmailLabel", "messageText": "#MessageLabel", "CheatPanel": "#Cheats", "CheatsEnableText": "#Cheats/State" } ],
          "children": [
            { "name": "Close", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Send", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Email", "components": [ { "type": "RectTransform" }, { "type": "InputField" } ] },
            { "name": "Message", "components": [ { "type": "RectTransform" }, { "type": "InputField" } ] },
            { "name": "EmailLabel", "components": [ { "type": "RectTransform" }, { "type": "Text", "Color": "#223344FF" }, { "type": "Outline" } ] },
            { "name": "MessageLabel", "components": [ { "type": "RectTransform" }, { "type": "Text", "Color": "#223344FF" } ] },
            { "name": "Cheats", "components": [ { "type": "RectTransform" } ], "children": [ { "name": "State", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
          ] }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the app has already started with
    /// these settings when the prefab is written.
    /// </summary>
    private readonly AppHarness app = new(debug: true, beforeStart: h =>
    {
        File.WriteAllText(Path.Combine(h.DataDir, "services.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["support_debug_word"] = "qmqa",
            ["support_debug_code"] = "ABCDE12",
        }));
    });

    private readonly List<SendEmailModel> sent = [];

    public SupportFormViewTests()
    {
        app.WriteResource("Prefabs/UI/UIEmail.json", Form);
        // Subscribed before the form is created, so no send from it can be missed.
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_SendEmail), (Action<CardSight.Framework.IEvent>)(e => sent.Add((SendEmailModel)e.data!)));
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel(UIEmailView.ResourcePath));
        app.Step();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Looks the view up anew at each use, and Single throws if there is none or more than one.
    /// Tests that use it repeatedly keep it in a local.
    /// </summary>
    private UIEmailView View => EngineObject.FindObjectsOfType<UIEmailView>(includeInactive: true).Single();

    /// <summary>
    /// Only a dot after the at sign counts: "ann.b@example" fails although it has a dot, and
    /// "ann@example." fails because nothing follows it.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", true)]
    [InlineData("a.b@c.d", true)]
    [InlineData("ann@example.", false)]
    [InlineData("ann.b@example", false)]
    [InlineData("ann.example.com", false)]
    [InlineData("", false)]
    public void An_address_needs_an_at_and_a_dot_after_it_with_something_after_the_dot(string address, bool valid) =>
        Assert.Equal(valid, View.CheckEmail(address));

    /// <summary>
    /// The address is valid in both rows, so only the message length decides: six characters pass
    /// and five do not.
    /// </summary>
    [Theory]
    [InlineData("123456", true, false, false)]
    [InlineData("12345", false, false, true)]
    public void A_message_of_six_characters_is_sent_and_one_of_five_is_highlighted(string message, bool sends, bool emailRed, bool messageRed)
    {
        var v = View;
        v.email!.Text = "ann@example.com";
        v.message!.Text = message;
        v.OnSendButton();
        Assert.Equal(sends, sent.Count == 1);
        Assert.Equal(emailRed, v.emailText!.Color == new Color(1, 0, 0, 1));
        Assert.Equal(messageRed, v.messageText!.Color == new Color(1, 0, 0, 1));
        // The typed text comes last in the mail, straight after the device line.
        if (sends) Assert.EndsWith("device: Desktop 123456", sent[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Both_fields_wrong_highlight_both_and_a_second_highlight_ends_in_the_first_colour()
    {
        var v = View;
        // Both colours are read before the first press, while the label still has its own.
        var original = v.emailText!.Color;
        var outline = v.emailText.GetComponent<Outline>()!.EffectColor;
        v.email!.Text = "nope";
        v.message!.Text = "hi";
        v.OnSendButton();
        Assert.Empty(sent);
        Assert.Equal(new Color(1, 0, 0, 1), v.emailText.Color);
        Assert.Equal(new Color(1, 0, 0, 1), v.messageText!.Color);
        // The second press comes 20 frames after the first. If the label were still red then and
        // the view took that as the colour to return to, it would end red; the 60 frames that
        // follow leave time for the return.
        app.Step(20);
        v.OnSendButton();
        app.Step(2 * 30);
        Assert.Equal(original, v.emailText.Color);
        Assert.Equal(outline, v.emailText.GetComponent<Outline>()!.EffectColor);
    }

    [Fact]
    public void The_debug_word_and_code_open_the_panel_and_without_a_device_token_leave_the_message_empty()
    {
        var v = View;
        Assert.False(v.CheatPanel!.ActiveSelf);
        // The word goes into the address field and the code into the message field. "qmqa" is no
        // valid address, so the unlock has to work without passing the address check, and no mail
        // may be sent.
        v.email!.Text = "qmqa";
        v.message!.Text = "ABCDE12";
        v.OnSendButton();
        Assert.True(v.CheatPanel.ActiveSelf);
        Assert.True(UIEmailView.isCheatsEnable);
        Assert.Equal("Cheats\nTrue", v.CheatsEnableText!.Value);
        Assert.Equal(string.Empty, v.message.Text);
        Assert.Empty(sent);
    }

    [Fact]
    public void With_a_device_token_the_debug_unlock_puts_it_on_the_clipboard_and_in_the_message()
    {
        // The token must be stored before the press, since the press is what copies it to the
        // message and the clipboard.
        Settings.SetString("device_token", "tok-123");
        var v = View;
        v.email!.Text = "qmqa";
        v.message!.Text = "ABCDE12";
        v.OnSendButton();
        Assert.Equal("tok-123", v.message.Text);
        Assert.Equal("tok-123", app.Platform.Clipboard);
    }
}

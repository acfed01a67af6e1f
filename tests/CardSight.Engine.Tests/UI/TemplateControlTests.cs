/*
 * Checks how controls and sprites come out of files on disk. Each test writes its JSON or PNG into
 * a temporary folder that serves as the host's resource root, then loads the asset by its path
 * without extension. Files must therefore be written before LoadAsset is called, and the results
 * are read from the instantiated objects, the Probe component or the captured log.
 */
namespace CardSight.Engine.Tests.UI;

public sealed class TemplateControlTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly EngineHost host;

    public TemplateControlTests()
    {
        // The file writes in the sprite tests do not create folders, so this one has to exist
        // first.
        Directory.CreateDirectory(Path.Combine(temp.Path, "Sprites"));
        host = new EngineHost(new EngineOptions { ResourceRoot = temp.Path });
    }

    public void Dispose()
    {
        // The host goes first, since its resource root is the folder deleted next.
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The template below finds this class by its full name, with "+" for the nesting, and Note by
    /// its method name. Renaming either means changing the JSON strings too.
    /// </summary>
    public sealed class Probe : Behaviour
    {
        public List<string> Heard { get; } = [];

        public void Note(string what) => Heard.Add(what);
    }

    [Fact]
    public void Values_a_template_sets_are_the_starting_state_and_fire_no_change_calls()
    {
        // Each control lists OnValueChanged before its value, so the call is already declared when
        // the value is read and could fire if setting it counted as a change.
        File.WriteAllText(Path.Combine(temp.Path, "Form.json"), """
            { "name": "Form", "components": [ { "type": "Canvas" }, { "type": "CardSight.Engine.Tests.UI.TemplateControlTests+Probe" } ],
              "children": [
                { "name": "T", "components": [ { "type": "Toggle", "OnValueChanged": [ { "target": "#", "component": "CardSight.Engine.Tests.UI.TemplateControlTests+Probe", "method": "Note", "argument": "toggle" } ], "IsOn": true } ] },
                { "name": "S", "components": [ { "type": "Slider", "OnValueChanged": [ { "target": "#", "component": "CardSight.Engine.Tests.UI.TemplateControlTests+Probe", "method": "Note", "argument": "slider" } ], "MaxValue": 10, "Value": 4 } ] },
                { "name": "F", "components": [ { "type": "InputField", "OnValueChanged": [ { "target": "#", "component": "CardSight.Engine.Tests.UI.TemplateControlTests+Probe", "method": "Note", "argument": "field" } ], "Text": "hi" } ] }
              ] }
            """);
        var so = host.Resources.LoadAsset<Template>("Form")!.Instantiate();
        var probe = so.GetComponent<Probe>()!;
        Assert.True(so.Transform.Find("T")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(4f, so.Transform.Find("S")!.SceneObject.GetComponent<Slider>()!.Value);
        Assert.Equal("hi", so.Transform.Find("F")!.SceneObject.GetComponent<InputField>()!.Text);
        Assert.Empty(probe.Heard);
        // A change after loading does reach the probe. This shows that the empty list above comes
        // from silence during loading and not from a call that was never connected.
        so.Transform.Find("T")!.SceneObject.GetComponent<Toggle>()!.IsOn = false;
        Assert.Equal(["toggle"], probe.Heard);
    }

    [Theory]
    [InlineData("{\"border\": [10, 10, 10]}", "\"border\" must be an array of four numbers")]
    [InlineData("{\"border\": [40, 0, 40, 0]}", "does not fit")]
    [InlineData("{\"pivot\": [0, 0]}", "unknown key \"pivot\"")]
    [InlineData("{border", "not valid JSON")]
    public void A_bad_sprite_sidecar_loads_no_sprite_and_says_what_is_wrong(string sidecar, string expected)
    {
        using var log = new LogCapture();
        // The image itself is valid, so only the sidecar can make loading fail. In the "does not
        // fit" case the opposite borders add up to 40 + 40 = 80, more than the 64 pixels
        // available.
        File.WriteAllBytes(Path.Combine(temp.Path, "Sprites", "b.png"), new Texture2D(64, 64).EncodeToPng());
        File.WriteAllText(Path.Combine(temp.Path, "Sprites", "b.sprite.json"), sidecar);
        Assert.Null(host.Resources.LoadAsset<Sprite>("Sprites/b"));
        // Exactly one error is expected, and it must name the sidecar file as well as the cause.
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("b.sprite.json", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_takes_its_nine_slice_border_from_the_sidecar()
    {
        File.WriteAllBytes(Path.Combine(temp.Path, "Sprites", "b.png"), new Texture2D(64, 32).EncodeToPng());
        File.WriteAllText(Path.Combine(temp.Path, "Sprites", "b.sprite.json"), "{\"border\": [8, 4, 12, 6]}");
        var sprite = host.Resources.LoadAsset<Sprite>("Sprites/b")!;
        // The four numbers keep their order from the file. They fit the 64×32 image, as 8 + 12 is
        // below 64 and 4 + 6 below 32, and the sprite still covers the whole texture.
        Assert.Equal(new System.Numerics.Vector4(8, 4, 12, 6), sprite.Border);
        Assert.Equal(new Rect(0, 0, 64, 32), sprite.Rect);
    }
}

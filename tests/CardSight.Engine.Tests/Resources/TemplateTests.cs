/*
 * Checks how JSON templates under a resource folder are loaded, refused and turned into scene
 * objects. Each test case writes its files with Write into a temporary folder that the host was
 * given as its resource root, loads them through Resources, and inspects the instance or the
 * logged error. TemplateProbe is the component the templates describe: it has a field for each
 * kind of value under test and records what it saw in Awake. Synchronous loads return at once,
 * while asynchronous ones need frames, which StepUntil runs. Dispose stops the host before it
 * deletes the folder.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Loading;

public sealed class TemplateTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cardsight-res-").FullName;
    private readonly EngineHost host;

    /// <summary>
    /// The host is made here and not in a field initializer because it needs root, and a C# field
    /// initializer cannot read another instance field.
    /// </summary>
    public TemplateTests()
    {
        host = new EngineHost(new EngineOptions { ResourceRoot = root });
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Templates may give a value by name or by number: "Happy" and 1 both read as Happy, while 7,
    /// -1 and "Sad" are refused.
    /// </summary>
    public enum Mood
    {
        Calm,
        Happy,
    }

    /// <summary>
    /// A plain class, not a component, filled from a JSON object written inside the component's own
    /// entry.
    /// </summary>
    public sealed class Settings
    {
        public int Count;
        public string Label = "";
    }

    /// <summary>
    /// Templates refer to this component by its short name and to its members by their exact names,
    /// so renaming any of them means changing the JSON in the tests and the expected error texts
    /// too.
    /// </summary>
    public sealed class TemplateProbe : Behaviour
    {
        public int Number;
        public float Ratio;
        public string Title = "";
        public bool Flag;
        public Mood Mood;
        public Vector3 Offset;
        public Color Tint;
        public List<string> Names = [];
        public SceneObject? Target;
        public TemplateProbe? Peer;
        public Transform? Anchor;
        public TextAsset? Notes;
        public Settings? Nested;
        public int Clicks;
        /// <summary>
        /// Written once by Awake, so it keeps what the fields held at that moment even if they
        /// change later.
        /// </summary>
        public string SeenInAwake = "";

        /// <summary>
        /// There is no setter, so the listeners listed in a template have to be added to the event
        /// made here.
        /// </summary>
        public UIEvent Clicked { get; } = new();

        /// <summary>
        /// Named as text in the template's "method" entry, so a search for callers in C# will not
        /// show that use.
        /// </summary>
        public void Hit() => Clicks++;

        /// <summary>
        /// With Title "t" and a Target named Button this stores "t:Button"; a Target not yet set
        /// would leave nothing after the colon.
        /// </summary>
        protected override void Awake() => SeenInAwake = $"{Title}:{Target?.Name}";
    }

    /// <summary>
    /// Takes a path relative to root, with its extension, creates the folders on the way and
    /// replaces a file that is already there. Loads name the same file without the extension.
    /// </summary>
    private void Write(string path, string text)
    {
        var f = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    [Fact]
    public void A_template_sets_every_kind_of_field_and_wakes_with_references_in_place()
    {
        Write("Notes/readme.txt", "hello");
        Write("Prefabs/TemplateProbe.json", """
        {
          "name": "Root", "tag": "Player",
          "components": [
            { "type": "Transform", "LocalPosition": [1, 2, 3] },
            { "type": "TemplateProbe", "Number": 7, "Ratio": 0.25, "Title": "t", "Flag": true, "Mood": "Happy",
              "Offset": [0, 1, 0], "Tint": "#FF000080", "Names": ["a", "b"],
              "Target": "#Panel/Button", "Peer": "#Panel", "Anchor": "#", "Notes": "@Notes/readme",
              "Nested": { "Count": 2, "Label": "x" },
              "Clicked": [ { "target": "#Panel", "component": "TemplateProbe", "method": "Hit" } ] }
          ],
          "children": [
            { "name": "Panel", "components": [ { "type": "TemplateProbe" } ],
              "children": [ { "name": "Button", "active": false } ] }
          ]
        }
        """);
        // The JSON above uses two kinds of reference: "#" starts a path from the template's root
        // object, with "#" alone meaning the root itself, and "@" names another resource.
        var template = Resources.Load<Template>("Prefabs/TemplateProbe");
        Assert.NotNull(template);
        var a = template!.Instantiate();
        // A second instance of the same template, used below to show that nothing is shared with
        // the first.
        var b = template.Instantiate();
        var probe = a.GetComponent<TemplateProbe>()!;
        Assert.Equal((7, 0.25f, "t", true, Mood.Happy), (probe.Number, probe.Ratio, probe.Title, probe.Flag, probe.Mood));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        // The last two digits of "#FF000080" are the alpha: 128 / 255 is about 0.502, which equals
        // 0.5 at two decimals.
        Assert.Equal(0.5f, probe.Tint.A, 2);
        Assert.Equal(["a", "b"], probe.Names);
        Assert.Equal("Player", a.Tag);
        // Awake saw both the plain value and the reference, so references to objects further down
        // the tree are resolved before it runs.
        Assert.Equal("t:Button", probe.SeenInAwake);
        Assert.Same(a.Transform.Find("Panel/Button")!.SceneObject, probe.Target);
        // The button is inactive, yet the reference and the path lookup above both found it.
        Assert.False(probe.Target!.ActiveSelf);
        Assert.Same(a.Transform, probe.Anchor);
        Assert.Equal("hello", probe.Notes!.Text);
        Assert.Equal(2, probe.Nested!.Count);
        // Each instance has its own objects and its own lists.
        Assert.NotSame(probe.Names, b.GetComponent<TemplateProbe>()!.Names);
        // The path "#Panel" is resolved anew for each instance, so b points at its own panel and
        // not at a's.
        Assert.Same(b.Transform.Find("Panel")!.GetComponent<TemplateProbe>(), b.GetComponent<TemplateProbe>()!.Peer);
        // RemoveAllListeners does not take away a listener that came from the template: the Invoke
        // after it still calls Hit on the panel's probe, so Clicks is 1.
        probe.Clicked.RemoveAllListeners();
        probe.Clicked.Invoke();
        Assert.Equal(1, probe.Peer!.Clicks);
    }

    /// <summary>
    /// Each row holds a template and a piece of the error it must cause. The row with an empty
    /// second string is the opposite case: "Peer": "#" points at the root, which has the component,
    /// so it must load. The "includes itself" row works only because the test saves each row as
    /// Prefabs/Broken. A property written twice counts as invalid JSON, so neither value is picked
    /// silently.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "name": "R", "components": [ { "type": "NoSuchThing" } ] }""", "object \"R\", component NoSuchThing, field \"type\": unknown component type" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Numbr": 1 } ] }""", "object \"R\", component TemplateProbe, field \"Numbr\": TemplateProbe has no settable field" },
        { """{ "name": "R", "children": [ { "name": "P", "components": [ { "type": "TemplateProbe", "Target": "#Missing" } ] } ] }""", "object \"R/P\", component TemplateProbe, field \"Target\": no object at \"#Missing\"" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Peer": "#" } ] , "children": [] }""", "" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Peer": "#C" } ], "children": [ { "name": "C" } ] }""", "field \"Peer\": the object at \"#C\" has no TemplateProbe component" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Mood": "Sad" } ] }""", "field \"Mood\": cannot read \"Sad\" as Mood" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Notes": "@Nowhere/none" } ] }""", "field \"Notes\": cannot read \"@Nowhere/none\" as TextAsset: no TextAsset resource" },
        { """{ "name": "R", "children": [ { "name": "A" }, { "name": "A" } ] }""", "object \"R/A\": two siblings share this name" },
        { """{ "name": "R", "children": [ { "name": "A", "template": "Prefabs/Broken" } ] }""", "includes itself" },
        { "{ oops", "not valid JSON" },
        { """{ "name": "R", "children": [ { "name": "C", "layer": 1.5 } ] }""", "object \"R/C\", field \"layer\": 1.5 is not a layer" },
        { """{ "name": "R", "layer": 1e40 }""", "object \"R\", field \"layer\": 1e40 is not a layer" },
        { """{ "name": "R", "layer": 32 }""", "field \"layer\": 32 is not a layer" },
        { """{ "name": "R", "layer": "UI" }""", "field \"layer\": \"UI\" is not a layer" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Offset": [null, 1, 2] } ] }""", "component TemplateProbe, field \"Offset\": cannot read [null,1,2] as Vector3: item 0 (null) is not a finite number" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Offset": [1, 1e40, 2] } ] }""", "field \"Offset\": cannot read [1,1e40,2] as Vector3: item 1 (1e40) is not a finite number" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Tint": [1, "red", 0] } ] }""", "field \"Tint\": cannot read [1,\"red\",0] as Color: item 1" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Number": 1.5 } ] }""", "field \"Number\": cannot read 1.5 as Int32" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Number": 1e40 } ] }""", "field \"Number\": cannot read 1e40 as Int32" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Mood": 7 } ] }""", "field \"Mood\": cannot read 7 as Mood: 7 is not a value of Mood" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Mood": -1 } ] }""", "field \"Mood\": cannot read -1 as Mood" },
        { """{ "name": "R", "components": [ { "type": "TemplateProbe", "Number": 1, "Number": 2 } ] }""", "not valid JSON" },
        { """{ "name": "R", "name": "S" }""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_template_fails_with_the_file_the_object_path_and_the_field(string json, string expected)
    {
        Write("Prefabs/Broken.json", json);
        // Opened before the load, since the error is logged while loading and Load itself only
        // returns null.
        using var capture = new LogCapture();
        var t = Resources.Load<Template>("Prefabs/Broken");
        // Must return here, because the checks below require an error.
        if (expected.Length == 0)
        {
            Assert.NotNull(t);
            return;
        }
        Assert.Null(t);
        // Exactly one line is allowed, so a fault may not be reported again at each level that it
        // passes through.
        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.Contains("/Prefabs/Broken.json", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // The broken file fails alone: the template beside it loads and builds.
        Write("Prefabs/Good.json", """{ "name": "G", "layer": 5, "components": [ { "type": "TemplateProbe", "Mood": 1, "Offset": [1, 2, 3] } ] }""");
        // Layer 5 is accepted where 32, 1.5 and "UI" were refused, and Mood given as the number 1
        // becomes Happy.
        var good = Resources.Load<Template>("Prefabs/Good")!.Instantiate();
        Assert.Equal(5, good.Layer);
        Assert.Equal(Mood.Happy, good.GetComponent<TemplateProbe>()!.Mood);
    }

    [Theory]
    [InlineData(ResourceLoader.MaxTemplateNesting, true)]
    [InlineData(ResourceLoader.MaxTemplateNesting + 1, false)]
    [InlineData(3000, false)]
    public void Templates_nest_up_to_the_limit_and_a_deeper_chain_is_an_error_naming_where_it_ends(int includes, bool loads)
    {
        // Writes T0 to T(includes - 1), each including the next, so the chain has exactly as many
        // includes as the parameter says. With includes = 2, T0 includes T1 and T1 includes T2.
        for (var i = 0; i < includes; i++)
            Write($"Prefabs/Chain/T{i}.json", $$"""{ "name": "T{{i}}", "children": [ { "name": "Next", "template": "Prefabs/Chain/T{{i + 1}}" } ] }""");
        // The last file includes nothing, so a refused chain is refused for its depth and not for
        // a missing file.
        Write($"Prefabs/Chain/T{includes}.json", $$"""{ "name": "T{{includes}}" }""");
        using var capture = new LogCapture();

        var chain = Resources.Load<Template>("Prefabs/Chain/T0");

        if (loads)
        {
            Assert.NotNull(chain);
            Assert.Empty(capture.Of(LogLevel.Error));
            return;
        }
        Assert.Null(chain);
        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.Contains($"nest at most {ResourceLoader.MaxTemplateNesting} deep", error, StringComparison.Ordinal);
        Assert.Contains("object \"", error, StringComparison.Ordinal);
        Assert.Contains("field \"template\"", error, StringComparison.Ordinal);
        // Matters most for the 3000 case, where a message wrapped again at each level would grow
        // with the depth.
        Assert.True(error.Length < 1000, "the error is said once, not once per level");
        // A part of the chain that is itself within the limit still loads, and a later load of the
        // whole chain through it is refused rather than built too deep.
        Assert.NotNull(Resources.Load<Template>($"Prefabs/Chain/T{includes - ResourceLoader.MaxTemplateNesting}"));
        // With one include over the limit, the part just loaded is T1, which has the full limit
        // below it. T0 adds one more, and that must be counted even though T1 has loaded before.
        Assert.Null(Resources.Load<Template>("Prefabs/Chain/T0"));
    }

    [Fact]
    public void Nested_templates_are_instantiated_and_their_insides_can_be_referenced()
    {
        Write("Prefabs/Part.json", """{ "name": "Part", "children": [ { "name": "Knob", "components": [ { "type": "TemplateProbe", "Number": 5 } ] } ] }""");
        // The including entry's name replaces the included root's own, so the path is "Left/Knob"
        // and not "Part/Knob". The included path may be written with or without "@", and "active"
        // applies to that one copy.
        Write("Prefabs/Whole.json", """
        { "name": "Whole", "components": [ { "type": "TemplateProbe", "Peer": "#Left/Knob" } ],
          "children": [ { "name": "Left", "template": "Prefabs/Part" }, { "name": "Right", "template": "@Prefabs/Part", "active": false } ] }
        """);
        var whole = Resources.Load<Template>("Prefabs/Whole")!.Instantiate();
        Assert.Equal(5, whole.GetComponent<TemplateProbe>()!.Peer!.Number);
        Assert.Same(whole.Transform.Find("Left/Knob")!.GetComponent<TemplateProbe>(), whole.GetComponent<TemplateProbe>()!.Peer);
        Assert.False(whole.Transform.Find("Right")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_in_a_later_frame()
    {
        Write("Prefabs/TemplateProbe.json", """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Number": 3 } ] }""");
        var request = Resources.LoadAsync<Template>("Prefabs/TemplateProbe");
        // Starts at -1, which is no thread's id, so the check below also fails if Completed is
        // never raised.
        var thread = -1;
        request.Completed += _ => thread = Environment.CurrentManagedThreadId;
        // No frame has run yet, and completion is only delivered in one, so this holds however
        // fast the worker is.
        Assert.False(request.IsDone);
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Equal(host.MainThread, thread);
        Assert.IsType<Template>(request.Asset);
        // A missing resource still completes the request, with a null Asset, so waiting code does
        // not hang.
        var missing = Resources.LoadAsync<Template>("Prefabs/Nothing");
        Assert.True(StepUntil(() => missing.IsDone));
        Assert.Null(missing.Asset);
    }

    /// <summary>Frames with a little real time between them, since the load runs on a worker thread.</summary>
    private bool StepUntil(Func<bool> done)
    {
        // Gives up after 1000 frames, which is at least five seconds of sleeping, so a load that
        // never ends fails the test instead of blocking it.
        for (var i = 0; i < 1000 && !done(); i++)
        {
            host.Step();
            if (!done()) Thread.Sleep(5);
        }
        return done();
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_leave_the_resource_folder_load_nothing(string path)
    {
        // Puts a real file next to the resource folder, so that null for "../outside" means the
        // path was refused and not that nothing was there.
        Write("../outside.txt", "secret");
        Assert.Null(Resources.Load<TextAsset>(path));
    }
}

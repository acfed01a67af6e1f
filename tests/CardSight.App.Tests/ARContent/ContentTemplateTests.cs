/*
 * Checks every marker name's AR content in two ways: as a live object on a card, and as a pair of
 * collection pictures. The names come from LogNotTrackedEventsCommand, so both theories follow
 * that list. The live check loads the template through an engine host rooted at the repository's
 * assets, steps the host frame by frame and reads back the dissolve, the bounds, the animator and
 * the sounds. The picture check only decodes PNG files and compares their pixels. A log capture
 * runs beside the host, so engine errors can explain a failed load or fail the live check.
 */
using System.Numerics;
using CardSight.App.Tests.Tracking;
using CardSight.Engine;

namespace CardSight.App.Tests.ARContent;

/// <summary>The twenty committed contents, each loaded and run as the application would.</summary>
public sealed class ContentTemplateTests : IDisposable
{
    /// <summary>
    /// Declared before the host because field initialisers run in textual order, so the capture
    /// already exists while the host is being built. Dispose releases the two in the reverse order.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly EngineHost host = new(new EngineOptions { ResourceRoot = Path.Combine(ArScene.RepositoryAssets, "Resources") });

    public ContentTemplateTests() => Log.ConsoleWriter = null;

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    public static TheoryData<string> Catalogue()
    {
        var data = new TheoryData<string>();
        foreach (var name in new LogNotTrackedEventsCommand()._markerNames) data.Add(name);
        return data;
    }

    /// <summary>
    /// Uses the path prefix and the turn held by EasyARLoadARContentCommand, so a change to either
    /// constant reaches these tests too. The turn is assigned after instantiation and replaces any
    /// local rotation the template brought.
    /// </summary>
    private SceneObject Place(string name)
    {
        var template = Resources.Load<Template>(EasyARLoadARContentCommand.ContentPathPrefix + name);
        Assert.True(template != null, $"no template for {name}: {string.Join(" | ", log.Of(LogLevel.Error))}");
        var card = new SceneObject("Card");
        var content = template.Instantiate(card.Transform);
        content.Transform.LocalRotation = EasyARLoadARContentCommand.ContentTurn;
        return content;
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void A_content_stands_on_its_card_dissolves_in_and_reacts_to_both_triggers_with_a_sound(string name)
    {
        var content = Place(name);
        host.Step();

        // Dissolving in: the first frame shows nothing of it, a second and a half later all of it.
        var dissolve = content.GetComponent<ShaderDissolve>()!;
        Assert.NotEmpty(dissolve.ShaderMaterials);
        var material = dissolve.ShaderMaterials[0].SharedMaterial!;
        Assert.True(material.GetFloat("_Distance") < 0.2f, $"{name} starts hidden, distance {material.GetFloat("_Distance")}");
        host.Run(45);
        Assert.Equal(dissolve.ToValue, material.GetFloat("_Distance"), 3);

        // Within the card: one unit is the card's width, the card is 88/63 of that long; nothing but flight leaves it.
        var (min, max) = LocalBounds(content);
        // Half the card is 0.5 wide and 88/63/2, about 0.698, long, so 0.55 and 0.72 leave a small
        // margin. With 0 as the other end of each range, the content must also reach the card's
        // centre from both sides.
        Assert.InRange(min.X, -0.55f, 0f);
        Assert.InRange(max.X, 0f, 0.55f);
        Assert.InRange(min.Z, -0.72f, 0f);
        Assert.InRange(max.Z, 0f, 0.72f);
        Assert.InRange(min.Y, -0.05f, 0.5f);
        Assert.InRange(max.Y, 0.1f, 1.45f);
        Assert.Contains(content.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Name == "Shadow");

        var animator = content.GetComponent<Animator>()!;
        Assert.True(animator.HasParameter("Trigger_1") && animator.HasParameter("Trigger_2"));
        Assert.Same(animator, content.GetComponent<TapAnimationLoop>()!.TargetAnimator);
        Assert.NotNull(content.GetComponent<TapSpawnObject>()!.VfxPrefab);
        var sounds = 0;
        var states = new List<string> { animator.GetCurrentStateInfo(0).Name };
        foreach (var trigger in new[] { "Trigger_1", "Trigger_2" })
        {
            // A state's sound shows as an extra AudioSource under the content, so the count before
            // the trigger is compared with the count eight frames after it.
            var before = content.GetComponentsInChildren<AudioSource>(includeInactive: true).Count;
            animator.SetTrigger(trigger);
            host.Run(8);
            states.Add(animator.GetCurrentStateInfo(0).Name);
            if (content.GetComponentsInChildren<AudioSource>(includeInactive: true).Count > before) sounds++;
            host.Run(120);
        }
        // The start state and the state after each trigger must all differ, so two triggers
        // leading to the same state, or one that leaves the content idle, fail here.
        Assert.Equal(3, states.Distinct().Count());
        Assert.True(sounds >= 1, $"{name}: no animation state of a tap plays a sound");
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void A_content_has_its_collection_pictures_and_the_locked_one_is_its_silhouette(string name)
    {
        var root = Path.Combine(ArScene.RepositoryAssets, "Resources", "Sprites", "Collection");
        var unlocked = Png.Decode(File.ReadAllBytes(Path.Combine(root, "Unlocked", name + ".png")));
        var locked = Png.Decode(File.ReadAllBytes(Path.Combine(root, "Locked", name + ".png")));
        Assert.Equal((unlocked.Width, unlocked.Height), (locked.Width, locked.Height));
        var covered = 0;
        var colours = new HashSet<int>();
        // Four bytes make a pixel, with alpha last. The equal sizes checked above let one index
        // serve both pictures.
        for (var i = 0; i < unlocked.Rgba.Length; i += 4)
        {
            // The same outline, so the silhouette is the content's own shape, and solid inside it.
            Assert.Equal(unlocked.Rgba[i + 3] > 0, locked.Rgba[i + 3] > 0);
            if (unlocked.Rgba[i + 3] >= 128) Assert.True(locked.Rgba[i + 3] >= 230, $"{name}: the silhouette is see-through at pixel {i / 4}");
            // Softened edge pixels are left out of the cover, the colour count and the exact
            // silhouette colour.
            if (unlocked.Rgba[i + 3] < 250) continue;
            covered++;
            // Keeps the top four bits of each channel, so slight shading does not count as a new
            // colour: (0xFF, 0x80, 0x10) becomes 0xF81.
            colours.Add((unlocked.Rgba[i] >> 4 << 8) | (unlocked.Rgba[i + 1] >> 4 << 4) | (unlocked.Rgba[i + 2] >> 4));
            Assert.Equal((0x3A, 0x3F, 0x58), (locked.Rgba[i], locked.Rgba[i + 1], locked.Rgba[i + 2]));
        }
        Assert.InRange(covered / (float)(unlocked.Width * unlocked.Height), 0.04f, 0.8f);
        Assert.True(colours.Count > 40, $"{name}: the unlocked picture is nearly flat ({colours.Count} colours)");
    }

    /// <summary>
    /// Measures in the content's own space, so the card's place and the content's turn do not
    /// matter. The shadow is left out and is checked by name instead. Without any vertices the
    /// result stays at the float extremes, which the range checks reject.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) LocalBounds(SceneObject content)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toContent = content.Transform.WorldToLocalMatrix;
        foreach (var f in content.GetComponentsInChildren<MeshFilter>())
        {
            if (f.SceneObject.Name == "Shadow" || f.Mesh == null) continue;
            var m = f.Transform.LocalToWorldMatrix * toContent;
            foreach (var v in f.Mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}

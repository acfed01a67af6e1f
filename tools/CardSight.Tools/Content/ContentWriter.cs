/*
 * Turns a ContentBrief into files under the resources directory: meshes, materials, a prefab and
 * two pictures. Merge first bakes parts that stay still into their parents, then BuildNode walks
 * the reduced tree, writes a mesh for each part with geometry and notes each material with the
 * first node that uses it. Those notes decide which material files are written and which renderers
 * the dissolve drives, so BuildNode has to run before both. Clips, the effect and component
 * references address nodes by slash-separated names below the root, so renaming a part means
 * changing them too.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardSight.Tools.Content;

/// <summary>
/// Writes one content: a mesh file per solid part, its materials, the template (model, contact shadow,
/// dissolve entrance, animator with idle and two tap animations, tap reactions, sound and effect), and
/// its two collection pictures.
/// </summary>
internal static class ContentWriter
{
    public const int PictureSize = 256;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static void Write(ContentBrief brief, string resources)
    {
        var meshDir = Path.Combine(resources, "Meshes", "ARContent", brief.Name);
        var matDir = Path.Combine(resources, "Materials", "ARContent", brief.Name);
        Recreate(meshDir);
        Recreate(matDir);

        // Paths that have to survive merging: whatever a clip animates and the part the effect
        // appears at. An empty EffectAt is harmless here, as it matches no child path.
        var keep = new HashSet<string>(brief.Idle.Paths.Concat(brief.Tap1.Paths).Concat(brief.Tap2.Paths), StringComparer.Ordinal) { brief.EffectAt };
        var model = Merge(brief.Model, brief.Model.Name, keep);
        var shadow = new Part("Shadow", Shapes.ShadowDisc(brief.Shadow.X, brief.Shadow.Z), Materials.Shadow);
        var root = new Part(brief.Name).Add(shadow, model);

        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        var nodes = BuildNode(root, string.Empty, brief, meshDir, used, isRoot: true);
        foreach (var m in used.Keys) File.WriteAllText(Path.Combine(matDir, m + ".json"), MaterialJson(m, brief));

        // BuildNode sets this array even when it is empty, and the root's own components are
        // appended to it below.
        var components = nodes["components"]!.AsArray();
        var renderers = new JsonArray();
        foreach (var path in used.Values) renderers.Add("#" + path);
        // Reach is also written as _Distance by MaterialJson, so the two have to change together.
        components.Add(new JsonObject
        {
            ["type"] = "ShaderDissolve",
            ["ShaderMaterials"] = renderers,
            ["AppearDelay"] = 0,
            ["DissapierDelay"] = 0,
            ["Duration"] = 1.1,
            ["FromValue"] = 0,
            ["ToValue"] = brief.Reach,
            ["_LineSize"] = 0.07,
        });
        components.Add(new JsonObject { ["type"] = "Animator", ["StateMachine"] = StateMachine(brief) });
        // A reference is "#" followed by a node's path; the root's path is empty, so the bare "#"
        // is the root, which carries the Animator.
        components.Add(new JsonObject { ["type"] = "TapAnimationLoop", ["TargetAnimator"] = "#", ["HintAfterIdleSeconds"] = 3 });
        // Without an EffectAt the effect appears at the model's top node, which Merge always
        // keeps.
        components.Add(new JsonObject
        {
            ["type"] = "TapSpawnObject",
            ["VfxPrefab"] = "@Prefabs/ARContent/VFX/" + brief.Effect,
            ["VfxSpawnTransform"] = "#" + (brief.EffectAt.Length > 0 ? brief.EffectAt : brief.Model.Name),
            ["MinSpawnDelay"] = 0.1,
            ["DestroyAfterTime"] = 3,
        });
        // A JsonNode can have only one parent, so clones are added and the brief's own components
        // stay unattached.
        foreach (var c in brief.RootComponents) components.Add(c.DeepClone());

        var prefabDir = Path.Combine(resources, "Prefabs", "ARContent");
        Directory.CreateDirectory(prefabDir);
        File.WriteAllText(Path.Combine(prefabDir, brief.Name + ".json"), nodes.ToJsonString(Indented) + "\n");

        // Draws from the brief rather than the merged copy, and so relies on Merge leaving the
        // brief's tree unchanged.
        var (unlocked, locked) = Rasterizer.Render(brief, PictureSize);
        var pictures = Path.Combine(resources, "Sprites", "Collection");
        Directory.CreateDirectory(Path.Combine(pictures, "Unlocked"));
        Directory.CreateDirectory(Path.Combine(pictures, "Locked"));
        File.WriteAllBytes(Path.Combine(pictures, "Unlocked", brief.Name + ".png"), unlocked);
        File.WriteAllBytes(Path.Combine(pictures, "Locked", brief.Name + ".png"), locked);
    }

    /// <summary>
    /// A copy of the tree in which parts that never move on their own are baked into their parent's mesh,
    /// one mesh per material: fewer objects to update and fewer draws, the same picture.
    /// </summary>
    private static Part Merge(Part part, string path, HashSet<string> keep)
    {
        // The geometry is copied into a new object because children are appended to it below;
        // appending to the part's own would change the brief.
        var copy = new Part(part.Name, part.Geometry == null ? null : new Geometry().Append(part.Geometry, System.Numerics.Matrix4x4.Identity), part.Material)
        {
            Position = part.Position,
            Euler = part.Euler,
            Scale = part.Scale,
            Active = part.Active,
        };
        copy.Components.AddRange(part.Components);
        var baked = new Dictionary<string, Geometry>(StringComparer.Ordinal);
        foreach (var child in part.Children)
        {
            var childPath = path + "/" + child.Name;
            // Children are merged first, so one whose whole subtree could be baked arrives here
            // without children and can be baked in turn.
            var merged = Merge(child, childPath, keep);
            // A part counts as still if no kept path is the part or lies below it. With
            // "Robot/Arm" kept, Arm stays a node, while "Robot/Arm/Hand" can be baked into Arm and
            // moves with it.
            var still = !keep.Any(k => k == childPath || k.StartsWith(childPath + "/", StringComparison.Ordinal));
            // Inactive parts and parts with components keep their own node, since baking would
            // show the former and lose the latter.
            if (still && merged.Active && merged.Components.Count == 0 && merged.Children.Count == 0 && merged.Geometry != null)
            {
                // Row-vector order: scale, then rotation, then translation, so the baked vertices
                // land where the child's transform would have put them.
                var m = System.Numerics.Matrix4x4.CreateScale(merged.Scale) * System.Numerics.Matrix4x4.CreateFromQuaternion(CardSight.Engine.MathUtil.Euler(merged.Euler)) * System.Numerics.Matrix4x4.CreateTranslation(merged.Position);
                if (copy.Geometry != null && copy.Material == merged.Material) copy.Geometry.Append(merged.Geometry, m);
                else
                {
                    if (!baked.TryGetValue(merged.Material, out var g)) baked[merged.Material] = g = new Geometry();
                    g.Append(merged.Geometry, m);
                }
                continue;
            }
            copy.Children.Add(merged);
        }
        foreach (var (material, g) in baked)
        {
            // A group without geometry takes the first baked mesh itself and may then be baked
            // into its own parent. Each further material becomes a child node, and that child
            // stops the part from being baked any higher.
            if (copy.Geometry == null)
            {
                copy.Geometry = g;
                copy.Material = material;
            }
            else copy.Children.Add(new Part("Mesh" + material, g, material));
        }
        return copy;
    }

    /// <summary>
    /// Deletes everything below the directory, so that meshes and materials of parts since renamed
    /// or merged do not linger. It must hold nothing but generated files.
    /// </summary>
    private static void Recreate(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// The path is empty for the root and starts with the child's own name below it. It also names
    /// the mesh file, "Robot/Arm" giving Robot_Arm.glb, so siblings need different names or one
    /// mesh overwrites the other.
    /// </summary>
    private static JsonObject BuildNode(Part part, string path, ContentBrief brief, string meshDir, Dictionary<string, string> used, bool isRoot)
    {
        var components = new JsonArray();
        if (part.Geometry != null)
        {
            var file = (path.Length == 0 ? part.Name : path).Replace('/', '_');
            File.WriteAllBytes(Path.Combine(meshDir, file + ".glb"), GltfWriter.Write(part.Geometry, part.Name));
            components.Add(new JsonObject { ["type"] = "MeshFilter", ["Mesh"] = $"@Meshes/ARContent/{brief.Name}/{file}" });
            components.Add(new JsonObject { ["type"] = "MeshRenderer", ["SharedMaterial"] = $"@Materials/ARContent/{brief.Name}/{part.Material}" });
            // TryAdd keeps the first node per material, so a material shared by several parts is
            // listed once for the dissolve.
            used.TryAdd(part.Material, path);
        }
        foreach (var c in part.Components) components.Add(c.DeepClone());
        var node = new JsonObject { ["name"] = part.Name };
        if (!part.Active) node["active"] = false;
        var t = new JsonObject { ["type"] = "Transform" };
        if (!isRoot)
        {
            if (part.Position != default) t["LocalPosition"] = Vec(part.Position.X, part.Position.Y, part.Position.Z);
            if (part.Euler != default) t["LocalEulerAngles"] = Vec(part.Euler.X, part.Euler.Y, part.Euler.Z);
            if (part.Scale != System.Numerics.Vector3.One) t["LocalScale"] = Vec(part.Scale.X, part.Scale.Y, part.Scale.Z);
        }
        // More than one entry means that something besides the type was set; a part in its default
        // pose gets no Transform. Otherwise it goes in front of the other components.
        if (t.Count > 1) components.Insert(0, t);
        node["components"] = components;
        if (part.Children.Count > 0)
        {
            var children = new JsonArray();
            foreach (var c in part.Children) children.Add(BuildNode(c, path.Length == 0 ? c.Name : path + "/" + c.Name, brief, meshDir, used, false));
            node["children"] = children;
        }
        return node;
    }

    /// <summary>
    /// Rounding to four decimals also removes the noise of widening a float: 0.72f is written as
    /// 0.72, not 0.7200000286.
    /// </summary>
    private static JsonArray Vec(params float[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(Math.Round(x, 4));
        return a;
    }

    /// <summary>
    /// The materials of a content differ only by a few cases for shadow, glass and glow. Glass gets
    /// 1.6 times the rim strength, capped at 1: the default 0.45 becomes 0.72. The alpha of
    /// DissolveEdge is not used; 1 is written instead.
    /// </summary>
    private static string MaterialJson(string material, ContentBrief brief)
    {
        var edge = brief.DissolveEdge;
        var rim = brief.Rim;
        var colour = material switch
        {
            Materials.Shadow => new[] { 1f, 1f, 1f, 0.99f },
            Materials.Glass => [1f, 1f, 1f, 0.72f],
            _ => [1f, 1f, 1f, 1f],
        };
        var doc = new JsonObject
        {
            ["shader"] = "Dissolve",
            ["colors"] = new JsonObject
            {
                ["_Color"] = Vec(colour),
                ["_DissolveColor"] = Vec(edge.R, edge.G, edge.B, 1f),
                ["_RimColor"] = Vec(rim.R, rim.G, rim.B, material == Materials.Glass ? Math.Min(1f, rim.A * 1.6f) : rim.A),
            },
            ["floats"] = new JsonObject
            {
                ["_Distance"] = brief.Reach,
                ["_LineSize"] = material == Materials.Shadow ? 0 : 0.07,
                ["_Unlit"] = material is Materials.Glow or Materials.Shadow ? 1 : 0,
                ["_RimPower"] = 2.6,
            },
        };
        return doc.ToJsonString(Indented) + "\n";
    }

    /// <summary>
    /// Builds one layer with three states: Idle loops and leads to either tap, and each tap leads
    /// to the other tap or back to Idle, but not to itself.
    /// </summary>
    private static JsonObject StateMachine(ContentBrief brief)
    {
        var parameters = new JsonArray
        {
            new JsonObject { ["name"] = "Trigger_1", ["type"] = "trigger" },
            new JsonObject { ["name"] = "Trigger_2", ["type"] = "trigger" },
        };
        // The default has to be exactly a bool, int or float; a double such as 0.5 throws, so
        // write 0.5f.
        foreach (var (name, type, def) in brief.Parameters)
            parameters.Add(new JsonObject { ["name"] = name, ["type"] = type, ["default"] = def switch { bool b => JsonValue.Create(b), int i => JsonValue.Create(i), float f => JsonValue.Create(f), _ => throw new ArgumentException($"parameter {name}: default {def} is not a bool, int or float") } });
        // Leaves out the state named by except; null excludes neither tap.
        JsonArray ToTaps(string? except) => new(
            [.. new[] { ("Tap1", "Trigger_1"), ("Tap2", "Trigger_2") }.Where(x => x.Item1 != except).Select(x => (JsonNode)new JsonObject
            {
                ["to"] = x.Item1,
                ["conditions"] = new JsonArray(new JsonObject { ["parameter"] = x.Item2, ["mode"] = "if" }),
                ["duration"] = 0.12,
            })]);
        // Sounds is looked up by state name, and the value is the sound file; a state without an
        // entry gets no behaviours.
        JsonObject State(string name, Clip clip, bool loop, JsonArray transitions)
        {
            var s = new JsonObject { ["name"] = name, ["clip"] = clip.ToJson(), ["loop"] = loop, ["transitions"] = transitions };
            if (brief.Sounds.TryGetValue(name, out var sound))
                s["behaviours"] = new JsonArray(new JsonObject
                {
                    ["type"] = "FXActivator",
                    ["_audio"] = "@Audio/SFX/Content/" + sound,
                    ["volume"] = 0.8,
                    ["RandomizePitch"] = true,
                    ["isContinueClipAfterExit"] = true,
                });
            return s;
        }
        // Has no condition, only an exit time, so a tap returns to Idle without a trigger. It is
        // cloned for each tap because a node cannot sit in two arrays.
        var back = new JsonObject { ["to"] = "Idle", ["exitTime"] = 1.0, ["duration"] = 0.25 };
        var tap1 = ToTaps("Tap1");
        tap1.Add(back.DeepClone());
        var tap2 = ToTaps("Tap2");
        tap2.Add(back.DeepClone());
        return new JsonObject
        {
            ["name"] = brief.Name,
            ["parameters"] = parameters,
            ["layers"] = new JsonArray(new JsonObject
            {
                ["name"] = "Base",
                ["weight"] = 1,
                ["default"] = "Idle",
                ["states"] = new JsonArray(
                    State("Idle", brief.Idle, true, ToTaps(null)),
                    State("Tap1", brief.Tap1, false, tap1),
                    State("Tap2", brief.Tap2, false, tap2)),
            }),
        };
    }

    /// <summary>
    /// Keeps the decimal point in formatted numbers whatever the machine's culture: 0.5 never
    /// becomes "0,5".
    /// </summary>
    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

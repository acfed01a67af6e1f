/*
 * Holds a table of particle effects and writes each as a template that a content's tap can spawn.
 * WriteAll turns every burst of an effect into a child object with its own particle system, under
 * a root that has no components. The entry's key becomes the file name, and ContentWriter builds
 * its reference from the brief's Effect, so the two must be spelled alike.
 */
using System.Text.Json.Nodes;

namespace CardSight.Tools.Content;

/// <summary>The short particle effects taps spawn: each a template of one or more bursts rising off the content.</summary>
internal static class Effects
{
    /// <summary>
    /// Size is the starting size and SizeEnd a factor on it at the end of life: the default 0.2
    /// shrinks a particle to a fifth, while a value above 1, such as 2.2 for smoke, makes it grow.
    /// </summary>
    private sealed record Burst(float[] Colour, int Count, float Speed, float Size, float Life, float Angle, float Radius = 0.05f, float SizeEnd = 0.2f);

    /// <summary>
    /// Keys are compared by exact case. The longest life here is 1.4, well inside the 3 after which
    /// the spawned object is destroyed; a much longer one would be cut off.
    /// </summary>
    private static readonly Dictionary<string, Burst[]> All = new(StringComparer.Ordinal)
    {
        ["sparkle"] = [new([1f, 0.86f, 0.3f, 1f], 22, 0.9f, 0.07f, 0.8f, 55), new([1f, 1f, 1f, 1f], 10, 0.6f, 0.05f, 0.6f, 70)],
        ["bubbles"] = [new([0.7f, 0.92f, 1f, 0.85f], 16, 0.55f, 0.08f, 1.4f, 20, 0.12f, 1.3f)],
        ["confetti"] = [new([1f, 0.3f, 0.45f, 1f], 14, 1.2f, 0.06f, 1.1f, 60), new([0.3f, 0.8f, 1f, 1f], 14, 1.1f, 0.06f, 1.1f, 60), new([1f, 0.85f, 0.2f, 1f], 14, 1.3f, 0.06f, 1.1f, 60)],
        ["splash"] = [new([0.45f, 0.78f, 1f, 0.95f], 26, 1.3f, 0.06f, 0.7f, 40, 0.04f, 0.4f)],
        ["smoke"] = [new([0.95f, 0.95f, 0.97f, 0.8f], 16, 0.35f, 0.14f, 1.3f, 50, 0.1f, 2.2f)],
        ["seeds"] = [new([0.15f, 0.1f, 0.1f, 1f], 14, 1.1f, 0.05f, 0.8f, 50), new([1f, 0.4f, 0.45f, 1f], 8, 0.8f, 0.05f, 0.7f, 50)],
        ["pollen"] = [new([1f, 0.9f, 0.35f, 1f], 30, 0.5f, 0.04f, 1.3f, 80, 0.2f, 0.6f)],
        ["flash"] = [new([1f, 1f, 0.95f, 0.95f], 1, 0f, 0.5f, 0.25f, 0, 0f, 3f), new([1f, 0.95f, 0.7f, 1f], 12, 1f, 0.04f, 0.5f, 80)],
        ["notes"] = [new([0.45f, 0.35f, 1f, 1f], 8, 0.5f, 0.08f, 1.2f, 35, 0.2f, 0.8f), new([1f, 0.45f, 0.7f, 1f], 6, 0.45f, 0.07f, 1.2f, 35, 0.2f, 0.8f)],
        ["stars"] = [new([0.75f, 0.85f, 1f, 1f], 20, 0.8f, 0.06f, 1.0f, 85, 0.1f, 0.1f), new([1f, 0.95f, 0.55f, 1f], 10, 0.7f, 0.05f, 1.0f, 85, 0.1f, 0.1f)],
        ["glow"] = [new([0.7f, 0.4f, 1f, 0.9f], 24, 0.6f, 0.07f, 1.0f, 70, 0.25f, 0.1f), new([0.5f, 1f, 0.9f, 0.9f], 12, 0.4f, 0.06f, 1.0f, 70, 0.25f, 0.1f)],
    };

    /// <summary>
    /// Gives the keys under which WriteAll saves the files, so a brief's effect can be checked
    /// against them.
    /// </summary>
    public static IEnumerable<string> Names => All.Keys;

    /// <summary>
    /// Files are overwritten by name and the folder isn't emptied, so the file of an entry taken
    /// out of the table stays until it is deleted by hand.
    /// </summary>
    public static void WriteAll(string resources)
    {
        var dir = Path.Combine(resources, "Prefabs", "ARContent", "VFX");
        Directory.CreateDirectory(dir);
        foreach (var (name, bursts) in All)
        {
            var children = new JsonArray();
            for (var i = 0; i < bursts.Length; i++)
            {
                var b = bursts[i];
                var fade = (float[])b.Colour.Clone();
                fade[3] = 0;
                // With an emission rate of 0, particles come only from the burst at time 0. The
                // largest count in the table is 30, so the limit of 64 cuts none off. The seed
                // grows with the index, so an effect's bursts don't share one.
                children.Add(new JsonObject
                {
                    ["name"] = "Burst" + i,
                    ["components"] = new JsonArray(
                        // Particles leave along their object's +z: turned so that is up out of the card.
                        new JsonObject { ["type"] = "Transform", ["LocalEulerAngles"] = new JsonArray(-90, 0, 0) },
                        new JsonObject
                        {
                            ["type"] = "ParticleSystem",
                            ["Duration"] = 0.5,
                            ["Looping"] = false,
                            ["StartLifetime"] = b.Life,
                            ["StartSpeed"] = b.Speed,
                            ["StartSize"] = b.Size,
                            ["StartColor"] = Arr(b.Colour),
                            ["EmissionRate"] = 0,
                            ["Bursts"] = new JsonArray(new JsonObject { ["Time"] = 0, ["Count"] = b.Count }),
                            ["MaxParticles"] = 64,
                            ["ShapeAngle"] = b.Angle,
                            ["ShapeRadius"] = b.Radius,
                            ["SizeOverLifetimeStart"] = 1,
                            ["SizeOverLifetimeEnd"] = b.SizeEnd,
                            ["ColorOverLifetimeStart"] = new JsonArray(1, 1, 1, 1),
                            ["ColorOverLifetimeEnd"] = new JsonArray(1, 1, 1, 0),
                            ["Seed"] = 17 + i,
                        }),
                });
            }
            // The bursts hang under one root, so they are spawned and destroyed together.
            var doc = new JsonObject { ["name"] = "VFX_" + name, ["components"] = new JsonArray(), ["children"] = children };
            File.WriteAllText(Path.Combine(dir, name + ".json"), doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
    }

    /// <summary>
    /// Makes a new array on each call, as a JSON node can't be shared between parents.
    /// </summary>
    private static JsonArray Arr(float[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(x);
        return a;
    }
}

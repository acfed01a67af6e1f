/*
 * Builds one animation as JSON. Each curve or event call appends to a list and returns the clip,
 * so a content can chain them. ToJson wraps the lists with the name, length and loop flag for an
 * animator state. ContentWriter also reads Paths, to learn which parts must stay separate objects
 * when it merges the model.
 */
using System.Text.Json.Nodes;

namespace CardSight.Tools.Content;

/// <summary>An animation of a content: curves on part paths and events, written as the animator's inline clip.</summary>
internal sealed class Clip(string name, float length, bool loop)
{
    private readonly JsonArray curves = [];
    private readonly JsonArray events = [];

    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    /// <summary>Keys as (time, values...) rows.</summary>
    public Clip Curve(string path, string property, params float[][] keys) => Curve(path, property, "smooth", keys);

    public Clip Curve(string path, string property, string interpolation, params float[][] keys)
    {
        var arr = new JsonArray();
        foreach (var k in keys)
        {
            var row = new JsonArray();
            foreach (var v in k) row.Add(Math.Round(v, 4));
            arr.Add(row);
        }
        curves.Add(new JsonObject { ["path"] = path, ["property"] = property, ["interpolation"] = interpolation, ["keys"] = arr });
        return this;
    }

    /// <summary>The part paths this clip moves.</summary>
    public IEnumerable<string> Paths => curves.Select(c => c!["path"]!.GetValue<string>());

    public Clip Event(float time, string function)
    {
        events.Add(new JsonObject { ["time"] = time, ["function"] = function });
        return this;
    }

    /// <summary>
    /// The lists are cloned because a JSON node can have only one parent: putting them straight
    /// into the result would make a second call throw.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["name"] = Name,
        ["length"] = Length,
        ["loop"] = Loop,
        ["frameRate"] = 30,
        ["curves"] = curves.DeepClone(),
        ["events"] = events.DeepClone(),
    };

    /// <summary>A key row.</summary>
    public static float[] K(float t, params float[] v) => [t, .. v];
}

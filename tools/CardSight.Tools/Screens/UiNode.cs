/*
 * Holds a template object's name, tag, components and children; the chaining methods change the
 * node itself and return it, and ToJson walks the tree to produce the JSON.
 */
using System.Text.Json.Nodes;

namespace CardSight.Tools.Screens;

/// <summary>One object of a screen template while it is being put together.</summary>
internal sealed class UiNode(string name)
{
    public string Name { get; } = name;

    public bool Active { get; set; } = true;

    public string? Tag { get; set; }

    public List<JsonObject> Components { get; } = [];

    public List<UiNode> Children { get; } = [];

    public UiNode With(params JsonObject[] components)
    {
        Components.AddRange(components);
        return this;
    }

    /// <summary>
    /// Null entries are skipped, so a caller can pass an optional child directly. Order matters,
    /// since callers index into Children.
    /// </summary>
    public UiNode Add(params UiNode?[] children)
    {
        foreach (var c in children)
            if (c != null) Children.Add(c);
        return this;
    }

    public UiNode Inactive()
    {
        Active = false;
        return this;
    }

    public UiNode Tagged(string tag)
    {
        Tag = tag;
        return this;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name };
        if (!Active) o["active"] = false;
        if (Tag != null) o["tag"] = Tag;
        var comps = new JsonArray();
        // Adding a node to an array gives it a parent, and a second parent throws; cloning keeps
        // ToJson repeatable.
        foreach (var c in Components) comps.Add(c.DeepClone());
        o["components"] = comps;
        if (Children.Count > 0)
        {
            var ch = new JsonArray();
            foreach (var c in Children) ch.Add(c.ToJson());
            o["children"] = ch;
        }
        return o;
    }
}

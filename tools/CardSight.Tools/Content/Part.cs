/*
 * Holds one node of a content's object tree: its local placement, an optional geometry with a
 * material name, JSON components and child nodes. The placing and adding methods change the node
 * in place and return that same instance, so a whole tree can be written as one chained
 * expression. Walk yields the tree depth first with slash-joined paths, and Find searches that
 * sequence.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace CardSight.Tools.Content;

/// <summary>One object of a content: its placement, an optional solid with its material, extra components, children.</summary>
internal sealed class Part
{
    public Part(string name, Geometry? geometry = null, string material = Materials.Body)
    {
        Name = name;
        Geometry = geometry;
        Material = material;
    }

    public string Name { get; }

    public Geometry? Geometry { get; set; }

    public string Material { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>Degrees, applied as the engine applies Euler angles.</summary>
    public Vector3 Euler { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool Active { get; set; } = true;

    public List<JsonObject> Components { get; } = [];

    public List<Part> Children { get; } = [];

    public Part At(float x, float y, float z)
    {
        Position = new Vector3(x, y, z);
        return this;
    }

    public Part Turn(float x, float y, float z)
    {
        Euler = new Vector3(x, y, z);
        return this;
    }

    public Part Scaled(float s)
    {
        Scale = new Vector3(s);
        return this;
    }

    public Part Scaled(float x, float y, float z)
    {
        Scale = new Vector3(x, y, z);
        return this;
    }

    /// <summary>
    /// Keeps the given instances themselves, so a part added under two parents is shared by both,
    /// and a cycle would make Walk recurse without end.
    /// </summary>
    public Part Add(params Part[] parts)
    {
        Children.AddRange(parts);
        return this;
    }

    public Part With(JsonObject component)
    {
        Components.Add(component);
        return this;
    }

    public Part Hidden()
    {
        Active = false;
        return this;
    }

    /// <summary>Every part of the tree with its path from this one ("" for this one itself).</summary>
    public IEnumerable<(string Path, Part Part)> Walk(string prefix = "")
    {
        // The starting node's own name stays out of the paths: a root holding A, which holds B,
        // yields "", "A", "A/B".
        yield return (prefix, this);
        foreach (var c in Children)
            foreach (var x in c.Walk(prefix.Length == 0 ? c.Name : prefix + "/" + c.Name)) yield return x;
    }

    public Part? Find(string path)
    {
        // Exact, case-sensitive match; among siblings with the same name the first one added wins.
        foreach (var (p, part) in Walk())
            if (p == path) return part;
        return null;
    }
}

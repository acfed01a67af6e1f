using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A loaded template: an object tree checked at load time (types, fields, references), from which
/// any number of instances are built. An instance is filled completely while inactive and only then
/// activated, so its behaviours wake with every field and reference in place.
/// </summary>
public sealed class Template
{
    internal Template(string resourcePath, string file, TemplateNode root)
    {
        ResourcePath = resourcePath;
        File = file;
        Root = root;
    }

    public string ResourcePath { get; }

    /// <summary>The file it was read from, for messages.</summary>
    public string File { get; }

    public string Name => Root.Name;

    internal TemplateNode Root { get; }

    /// <summary>How many templates deep its includes go (0: it includes none).</summary>
    internal int Nesting { get; init; }

    /// <summary>An instance with the template's own placement, under <paramref name="parent"/> if given.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var root = BuildInactive();
        if (parent != null) root.Transform.SetParent(parent, false);
        root.SetActive(Root.Active);
        return root;
    }

    /// <summary>An instance placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = BuildInactive();
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        root.SetActive(Root.Active);
        return root;
    }

    private SceneObject BuildInactive()
    {
        var ctx = new TemplateBuild();
        var root = Build(ctx, Root, null, string.Empty);
        ctx.Apply();
        return root;
    }

    private static SceneObject Build(TemplateBuild ctx, TemplateNode node, SceneObject? parent, string relative)
    {
        if (node.Nested != null)
        {
            var nctx = new TemplateBuild();
            var nested = Build(nctx, node.Nested.Root, null, string.Empty);
            nctx.Apply();
            nested.Name = node.Name;
            if (parent != null)
            {
                nested.Transform.SetParent(parent.Transform, false);
                nested.SetActive(node.Active);
            }
            ctx.Absorb(nctx, relative);
            return nested;
        }
        var so = SceneObject.CreateInactive(node.Name);
        so.Tag = node.Tag;
        so.Layer = node.Layer;
        if (parent != null)
        {
            so.Transform.SetParent(parent.Transform, false);
            so.SetActive(node.Active);
        }
        ctx.Map(relative, so);
        foreach (var entry in node.Components)
        {
            var c = so.AddComponent(entry.Type);
            ctx.Components.Add((entry, c));
        }
        foreach (var child in node.Children) Build(ctx, child, so, relative.Length == 0 ? child.Name : relative + "/" + child.Name);
        return so;
    }
}

namespace CardSight.Engine;

internal sealed class TemplateNode
{
    public required string Name { get; init; }
    public required string Path { get; init; }
    public bool Active { get; init; } = true;
    public string Tag { get; init; } = SceneObject.Untagged;
    public int Layer { get; init; }
    public List<ComponentSpec> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];

    /// <summary>When set, this node is an instance of another template.</summary>
    public Template? Nested { get; init; }
}

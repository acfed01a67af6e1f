namespace CardSight.Engine;

/// <summary>The objects of one instance being built, so references resolve to this instance's objects.</summary>
internal sealed class TemplateBuild
{
    private readonly Dictionary<string, SceneObject> objects = new(StringComparer.Ordinal);

    public List<(ComponentSpec Plan, Component Instance)> Components { get; } = [];

    /// <summary>Objects by their path relative to the instance root ("" is the root).</summary>
    public void Map(string relativePath, SceneObject so) => objects[relativePath] = so;

    public SceneObject ObjectOf(string relativePath) => objects[relativePath];

    /// <summary>Takes in the objects of a nested instance, under the path of the object it became.</summary>
    public void Absorb(TemplateBuild nested, string prefix)
    {
        foreach (var (p, so) in nested.objects)
            objects[p.Length == 0 ? prefix : (prefix.Length == 0 ? p : prefix + "/" + p)] = so;
    }

    public void Apply()
    {
        foreach (var (entry, c) in Components)
        {
            foreach (var (member, value) in entry.Values)
            {
                if (member.Set == null)
                {
                    // Filled in place: the member's own object takes the configured calls.
                    var target = member.Get!(c);
                    value.Fill(this, target);
                }
                else
                {
                    member.Set(c, value.Build(this));
                }
            }
        }
    }
}

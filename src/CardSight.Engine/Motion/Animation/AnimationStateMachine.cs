namespace CardSight.Engine;

/// <summary>
/// Parameters and layers of states: template data (JSON), immutable and shared by every animator
/// that runs it. Each animator keeps its own parameter values, playing states and behaviours.
/// </summary>
public sealed class AnimationStateMachine
{
    private readonly Dictionary<string, int> parameterIndex;

    public AnimationStateMachine(string name, IReadOnlyList<AnimationParameter> parameters, IReadOnlyList<AnimationLayer> layers)
    {
        Name = name ?? string.Empty;
        Parameters = parameters ?? throw new ArgumentNullException(nameof(parameters));
        Layers = layers ?? throw new ArgumentNullException(nameof(layers));
        if (layers.Count == 0) throw new ArgumentException("a state machine needs at least one layer", nameof(layers));
        parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Count; i++)
            if (!parameterIndex.TryAdd(parameters[i].Name, i)) throw new ArgumentException($"two parameters are named \"{parameters[i].Name}\"", nameof(parameters));
    }

    public string Name { get; }

    public IReadOnlyList<AnimationParameter> Parameters { get; }

    public IReadOnlyList<AnimationLayer> Layers { get; }

    /// <summary>Index of a parameter, or −1.</summary>
    public int ParameterIndex(string name) => name != null && parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Every clip of every state, once each.</summary>
    public IEnumerable<AnimationClip> Clips()
    {
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var layer in Layers)
            foreach (var s in layer.States)
                if (s.Clip != null && seen.Add(s.Clip)) yield return s.Clip;
    }

    /// <summary>
    /// Reads the JSON form (as in a resource file); "@" resources load through <paramref name="loader"/>
    /// (the current host's when not given). Every problem is in the <see cref="FormatException"/>.
    /// </summary>
    public static AnimationStateMachine FromJson(string json, ResourceLoader? loader = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        loader ??= EngineHost.Current?.Resources ?? throw new InvalidOperationException("reading animation data needs a resource loader or a running host");
        System.Text.Json.Nodes.JsonNode? node;
        try
        {
            node = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }
        return AnimationJson.ReadStateMachine(node ?? throw new FormatException("empty document"), "animationStateMachine", loader);
    }

    public override string ToString() => Name;
}

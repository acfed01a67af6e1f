namespace CardSight.Engine;

/// <summary>
/// Curves and events over a length of time: template data (JSON), immutable and shared by every
/// animator that plays it. Evaluated at an absolute time in the clip.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<ClipCurve> curves, IReadOnlyList<AnimationEvent>? events = null, float frameRate = 30f)
    {
        Name = name ?? string.Empty;
        Curves = curves ?? throw new ArgumentNullException(nameof(curves));
        var sorted = (events ?? []).OrderBy(e => e.Time).ToArray();
        Events = sorted;
        var end = 0f;
        foreach (var c in Curves) end = MathF.Max(end, c.Curve.EndTime);
        foreach (var e in sorted) end = MathF.Max(end, e.Time);
        Length = length > 0 ? length : end;
        Loop = loop;
        FrameRate = frameRate > 0 ? frameRate : 30f;
    }

    public string Name { get; }

    /// <summary>Seconds; a clip given no length lasts until its last key or event.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float FrameRate { get; }

    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>
    /// Reads the JSON form (as in a resource file); "@" resources load through <paramref name="loader"/>
    /// (the current host's when not given). Every problem is in the <see cref="FormatException"/>.
    /// </summary>
    public static AnimationClip FromJson(string json, ResourceLoader? loader = null)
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
        return AnimationJson.ReadClip(node ?? throw new FormatException("empty document"), "animationClip", loader);
    }

    public override string ToString() => Name;
}

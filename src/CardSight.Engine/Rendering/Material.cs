using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A shader and named property values: floats, colours or vectors, and textures with an offset and
/// a scale. A material loaded from resources is shared by every renderer that names it; a
/// renderer's <see cref="Renderer.Material"/> is its own copy.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);
    private string shaderName;

    public Material(string shaderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        this.shaderName = shaderName;
        Shader = Shader.FindOrLit(shaderName);
        Name = shaderName;
    }

    public Material(Shader shader)
        : this((shader ?? throw new ArgumentNullException(nameof(shader))).Name)
    {
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public string Name { get; set; }

    /// <summary>The shader that draws this material (the "Lit" shader when the named one is not built in).</summary>
    public Shader Shader { get; private set; }

    /// <summary>The shader name as configured, which may name a shader that is not built in.</summary>
    public string ShaderName
    {
        get => shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            shaderName = value;
            Shader = Shader.FindOrLit(value);
            Version++;
        }
    }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, TextureSlot> Textures => textures;

    /// <summary>Copies the float properties that were set into a reused list (no enumerator is allocated).</summary>
    public void GetFloats(List<KeyValuePair<string, float>> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var kv in floats) into.Add(kv);
    }

    /// <summary>Copies the colour and vector properties that were set into a reused list.</summary>
    public void GetVectors(List<KeyValuePair<string, Vector4>> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var kv in vectors) into.Add(kv);
    }

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name) || Shader.HasProperty(name);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        if (floats.TryGetValue(name, out var v)) return v;
        return Shader.TryGetFloatDefault(name, out var d) ? d : 0f;
    }

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name)
    {
        if (vectors.TryGetValue(name, out var v)) return v;
        return Shader.TryGetVectorDefault(name, out var d) ? d : Vector4.Zero;
    }

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = Slot(name) with { Texture = texture };
        Version++;
    }

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var s) ? s.Texture : null;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = Slot(name) with { Offset = offset };
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => textures.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = Slot(name) with { Scale = scale };
        Version++;
    }

    public Vector2 GetTextureScale(string name) => textures.TryGetValue(name, out var s) ? s.Scale : Vector2.One;

    private TextureSlot Slot(string name) => textures.TryGetValue(name, out var s) ? s : new TextureSlot(null, Vector2.Zero, Vector2.One);

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        Version++;
    }

    public override string ToString() => $"{Name} ({shaderName})";
}

using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A shader by name with the properties it reads and their defaults, plus the global shader values
/// every shader of the current host sees. The built-in ones are "Lit", "Unlit" and "Dissolve"; other names (from
/// content data) draw with "Lit".
/// </summary>
public sealed class Shader
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string DissolveName = "Dissolve";

    // Filled once by the static constructor and only read after.
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    private readonly Dictionary<string, float> floatDefaults;
    private readonly Dictionary<string, Vector4> vectorDefaults;
    private readonly HashSet<string> textures;

    static Shader()
    {
        var common = new Dictionary<string, Vector4>(StringComparer.Ordinal) { ["_Color"] = Vector4.One };
        Register(new Shader(LitName, [], common, ["_MainTex"]));
        Register(new Shader(UnlitName, [], common, ["_MainTex"]));
        Register(new Shader(
            DissolveName,
            new Dictionary<string, float>(StringComparer.Ordinal) { ["_Distance"] = 10f, ["_Scale"] = 1f, ["_Dissolve"] = 0f, ["_DissolveColorAlpha"] = 1f, ["_LineSize"] = 0.05f, ["_RimPower"] = 3f, ["_Unlit"] = 0f },
            new Dictionary<string, Vector4>(StringComparer.Ordinal) { ["_Color"] = Vector4.One, ["_Offset"] = Vector4.Zero, ["_DissolveColor"] = new Vector4(1, 0, 0, 1), ["_RimColor"] = new Vector4(1, 1, 1, 0.35f) },
            ["_MainTex"]));
    }

    private Shader(string name, Dictionary<string, float> floats, Dictionary<string, Vector4> vectors, string[] textureNames)
    {
        Name = name;
        floatDefaults = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        vectorDefaults = new Dictionary<string, Vector4>(vectors, StringComparer.Ordinal);
        textures = new HashSet<string>(textureNames, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>Bumped by every global change, so a backend sets uniforms only when they moved.</summary>
    public static int GlobalVersion
    {
        get
        {
            var state = HostState.Now;
            lock (state.ShaderGlobalsGate) return state.ShaderGlobalsVersion;
        }
    }

    private static void Register(Shader s) => Known[s.Name] = s;

    /// <summary>A built-in shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        return name != null && Known.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>The named shader; an unknown name falls back to "Lit" and keeps that name for messages.</summary>
    internal static Shader FindOrLit(string name) => Find(name) ?? Find(LitName)!;

    public bool HasProperty(string name) => floatDefaults.ContainsKey(name) || vectorDefaults.ContainsKey(name) || textures.Contains(name);

    internal bool TryGetFloatDefault(string name, out float v) => floatDefaults.TryGetValue(name, out v);

    internal bool TryGetVectorDefault(string name, out Vector4 v) => vectorDefaults.TryGetValue(name, out v);

    public static void SetGlobalFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = HostState.Now;
        lock (state.ShaderGlobalsGate)
        {
            state.ShaderFloats[name] = value;
            state.ShaderGlobalsChanged();
        }
    }

    public static float GetGlobalFloat(string name)
    {
        var state = HostState.Now;
        lock (state.ShaderGlobalsGate) return state.ShaderFloats.TryGetValue(name, out var v) ? v : 0f;
    }

    public static void SetGlobalVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = HostState.Now;
        lock (state.ShaderGlobalsGate)
        {
            state.ShaderVectors[name] = value;
            state.ShaderGlobalsChanged();
        }
    }

    public static Vector4 GetGlobalVector(string name)
    {
        var state = HostState.Now;
        lock (state.ShaderGlobalsGate) return state.ShaderVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    }

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value.ToVector4());

    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Copies the global values into the lists (a backend's per-frame upload; the lists are reused).</summary>
    public static void CopyGlobals(List<KeyValuePair<string, float>> floats, List<KeyValuePair<string, Vector4>> vectors)
    {
        ArgumentNullException.ThrowIfNull(floats);
        ArgumentNullException.ThrowIfNull(vectors);
        floats.Clear();
        vectors.Clear();
        var state = HostState.Now;
        lock (state.ShaderGlobalsGate)
        {
            foreach (var kv in state.ShaderFloats) floats.Add(kv);
            foreach (var kv in state.ShaderVectors) vectors.Add(kv);
        }
    }

    public override string ToString() => Name;
}

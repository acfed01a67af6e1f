/*
 * Builds a Material from JSON text in one pass. Parse finds the shader name first because the
 * Material constructor needs it, then walks the root's sections in document order and sets each
 * entry on the material. ReadTexture handles picture slots and gets its pictures through the
 * caller's loadTexture delegate. The Read helpers check array lengths through Floats, so bad
 * content surfaces as an InvalidDataException that names the material.
 */
using System.Numerics;
using System.Text.Json;

namespace CardSight.Engine;

/// <summary>
/// Reads a material asset: <c>{"shader": "Dissolve", "floats": {"_Distance": 0}, "colors": {"_Color": [1,1,1,1] or "#RRGGBB"},
/// "vectors": {"_Offset": [0,0,0,0]}, "textures": {"_MainTex": {"texture": "@Sprites/x", "offset": [0,0], "scale": [1,1]}}}</c>.
/// </summary>
public static class MaterialFile
{
    /// <summary>
    /// Returns a new material on each call. A name repeated within a section keeps its last value,
    /// and colors and vectors share one store in Material, so a name in both takes whichever
    /// section comes later.
    /// </summary>
    public static Material Parse(string json, string name, Func<string, Texture2D?> loadTexture)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loadTexture);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"material {name} is not a JSON object");
            // A missing, null or empty shader is rejected just below; a number or other non-string
            // makes GetString throw InvalidOperationException, which the catch turns into the
            // malformed error.
            var shader = root.TryGetProperty("shader", out var s) ? s.GetString() : null;
            if (string.IsNullOrEmpty(shader)) throw new InvalidDataException($"material {name} names no shader");
            var m = new Material(shader) { Name = name };
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader":
                        break;
                    case "floats":
                        foreach (var f in p.Value.EnumerateObject()) m.SetFloat(f.Name, f.Value.GetSingle());
                        break;
                    case "colors":
                        foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ReadColor(c.Value, name, c.Name));
                        break;
                    case "vectors":
                        foreach (var v in p.Value.EnumerateObject()) m.SetVector(v.Name, ReadVector4(v.Value, name, v.Name));
                        break;
                    case "textures":
                        foreach (var t in p.Value.EnumerateObject()) ReadTexture(m, t, name, loadTexture);
                        break;
                    default:
                        // An unknown key fails the load, so a misspelt section name can't be
                        // silently ignored.
                        throw new InvalidDataException($"material {name} has an unknown key \"{p.Name}\" (shader, floats, colors, vectors, textures)");
                }
            }
            return m;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Using an element as the wrong kind, such as a number for "floats", throws
            // InvalidOperationException and ends here. The InvalidDataExceptions thrown above
            // don't match the filter and keep their own message.
            throw new InvalidDataException($"material {name} is malformed: {e.Message}", e);
        }
    }

    private static void ReadTexture(Material m, JsonProperty t, string name, Func<string, Texture2D?> load)
    {
        var slot = t.Value;
        // A slot is either a bare path string or an object with optional texture, offset and
        // scale.
        var path = slot.ValueKind == JsonValueKind.String ? slot.GetString() : slot.TryGetProperty("texture", out var p) ? p.GetString() : null;
        if (!string.IsNullOrEmpty(path))
        {
            var res = path.StartsWith('@') ? path[1..] : path;
            var tex = load(res) ?? throw new InvalidDataException($"material {name}: texture {t.Name} names a missing picture \"{path}\"");
            m.SetTexture(t.Name, tex);
        }
        // Runs even without a texture path, so a slot may set only its offset or scale. A bare
        // string has neither and keeps the defaults of zero and one.
        if (slot.ValueKind == JsonValueKind.Object)
        {
            if (slot.TryGetProperty("offset", out var o)) m.SetTextureOffset(t.Name, ReadVector2(o, name, t.Name));
            if (slot.TryGetProperty("scale", out var sc)) m.SetTextureScale(t.Name, ReadVector2(sc, name, t.Name));
        }
    }

    /// <summary>
    /// Checks the length against min and max, both inclusive, before reading, so callers can index
    /// up to min without a test of their own.
    /// </summary>
    private static float[] Floats(JsonElement e, int min, int max, string name, string property)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw new InvalidDataException($"material {name}: {property} needs {min}..{max} numbers");
        var r = new float[e.GetArrayLength()];
        for (var i = 0; i < r.Length; i++) r[i] = e[i].GetSingle();
        return r;
    }

    private static Color ReadColor(JsonElement e, string name, string property)
    {
        if (e.ValueKind == JsonValueKind.String) return Color.FromHex(e.GetString()!);
        var f = Floats(e, 3, 4, name, property);
        // Three numbers give an opaque colour: [1,0,0] becomes (1,0,0,1).
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static Vector4 ReadVector4(JsonElement e, string name, string property)
    {
        var f = Floats(e, 2, 4, name, property);
        // Missing trailing components become zero: [2,3] gives (2,3,0,0).
        return new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f);
    }

    private static Vector2 ReadVector2(JsonElement e, string name, string property)
    {
        var f = Floats(e, 2, 2, name, property);
        return new Vector2(f[0], f[1]);
    }
}

/*
 * Builds a sprite from a loaded texture plus an optional JSON sidecar that narrows the source
 * rectangle and sets the nine-slice margins. Import loads the texture first, since its size is
 * both the default rectangle and the limit the sidecar's values are checked against. Floats parses
 * the four-number arrays. Content that breaks the format or the bounds ends in an
 * InvalidDataException naming the sidecar, so no sprite is built from it.
 */
using System.Numerics;
using System.Text.Json;

namespace CardSight.Engine;

/// <summary>
/// Makes a sprite of a PNG and, when one lies beside it, of its sidecar file
/// (<c>name.sprite.json</c>: <c>{"border": [left, bottom, right, top]}</c> in texture pixels, the
/// nine-slice margins, and optionally <c>"rect": [x, y, width, height]</c> counted from the top-left).
/// </summary>
public static class SpriteImporter
{
    public const string SidecarSuffix = ".sprite.json";

    /// <summary>
    /// The texture is loaded through path, while file supplies the sprite's name, the sidecar's
    /// location and the text of the load error.
    /// </summary>
    public static Sprite Import(ResourceLoader loader, string file, string path)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(file);
        var texture = loader.LoadAsset<Texture2D>(path) ?? throw new InvalidDataException($"{file} could not be read as a picture");
        var name = Path.GetFileNameWithoutExtension(file);
        // The picture's extension is dropped before the suffix is added: card.png looks for
        // card.sprite.json, not card.png.sprite.json.
        var sidecar = Path.ChangeExtension(file, null) + SidecarSuffix;
        if (!File.Exists(sidecar)) return Sprite.FromTexture(texture, name);
        // These defaults stand for keys the sidecar omits, so {} gives the whole picture without
        // margins.
        var rect = new Rect(0, 0, texture.Width, texture.Height);
        var border = Vector4.Zero;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(sidecar));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{sidecar}: the top level must be an object");
            foreach (var p in root.EnumerateObject())
            {
                // Names match case-sensitively, and a repeated key overwrites the earlier value.
                switch (p.Name)
                {
                    case "border":
                        var b = Floats(p.Value, sidecar, "border");
                        border = new Vector4(b[0], b[1], b[2], b[3]);
                        break;
                    case "rect":
                        var r = Floats(p.Value, sidecar, "rect");
                        rect = new Rect(r[0], r[1], r[2], r[3]);
                        break;
                    default:
                        throw new InvalidDataException($"{sidecar}: unknown key \"{p.Name}\" (expected border, rect)");
                }
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sidecar}: not valid JSON ({e.Message})", e);
        }
        // Checked after the loop because the border test needs the final rect, whichever key came
        // first. Touching the picture's edge is allowed.
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
            throw new InvalidDataException($"{sidecar}: rect {rect} lies outside the {texture.Width}×{texture.Height} picture");
        // Opposite margins may meet but not overlap: left 12 and right 12 fit a sprite 24 wide but
        // not one 20 wide.
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new InvalidDataException($"{sidecar}: border {border} does not fit the {rect.Width}×{rect.Height} sprite");
        return new Sprite(texture, rect, name, border);
    }

    /// <summary>
    /// Checks kind and length before reading, so the caller can index 0 to 3 freely.
    /// </summary>
    private static float[] Floats(JsonElement e, string file, string key)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4)
            throw new InvalidDataException($"{file}: \"{key}\" must be an array of four numbers");
        var a = new float[4];
        var i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{file}: \"{key}\" must be an array of four numbers");
            a[i++] = v.GetSingle();
        }
        return a;
    }
}

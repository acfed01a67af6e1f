using System.Globalization;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace CardSight.Tools.Screens;

/// <summary>
/// The house look as building blocks: palette, type sizes, buttons, panels and labels in canvas units
/// of the 1080×1920 reference, as the sprites README describes them.
/// </summary>
internal sealed class Kit
{
    public const string Ink = "#1E2235";
    public const string InkMuted = "#6B7085";
    public const string Line = "#D9DCE5";
    public const string Surface = "#FFFFFF";
    public const string Backdrop = "#F5F3EE";
    public const string Accent = "#FF6A3D";
    public const string Secondary = "#2E6BE6";
    public const string Success = "#19A974";
    public const string Danger = "#E5484D";
    public const string Scrim = "#1E223599";
    public const string Clear = "#FFFFFF00";

    public const int Title = 72;
    public const int Heading = 56;
    public const int ButtonLabel = 48;
    public const int Body = 44;
    public const int Caption = 34;

    /// <summary>The tag that tells the touch service a press here starts no gesture.</summary>
    public const string BlockForTouch = "blockForTouch";

    private readonly List<Dictionary<string, string>> tables = [];

    public Kit(string languagesFolder)
    {
        foreach (var file in Directory.GetFiles(languagesFolder, "*_Texts.xml").Order(StringComparer.Ordinal))
        {
            var t = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var e in XDocument.Load(file).Root!.Elements("entry"))
                t[(string)e.Attribute("name")!] = e.Value.Replace("<br>", "\n", StringComparison.Ordinal);
            tables.Add(t);
        }
        if (tables.Count == 0) throw new InvalidOperationException($"no language tables in {languagesFolder}");
    }

    /// <summary>Fails when a key is missing from any table, so no screen shows a key instead of a text.</summary>
    public void Require(string key)
    {
        foreach (var t in tables)
            if (!t.ContainsKey(key)) throw new InvalidOperationException($"language key \"{key}\" is missing from a table");
    }

    /// <summary>Lines a text needs at a size and width in the longest language, wrapped at words (a generous estimate of the font's advance).</summary>
    public int Lines(string key, int size, float width)
    {
        Require(key);
        var perLine = Math.Max(8, (int)(width / (size * 0.56f)));
        var most = 1;
        foreach (var t in tables)
        {
            var n = 0;
            foreach (var para in t[key].Split('\n'))
            {
                var len = 0;
                n++;
                foreach (var word in para.Split(' '))
                {
                    if (len > 0 && len + 1 + word.Length > perLine)
                    {
                        n++;
                        len = word.Length;
                    }
                    else len += (len > 0 ? 1 : 0) + word.Length;
                }
            }
            most = Math.Max(most, n);
        }
        return most;
    }

    public static float LineHeight(int size) => MathF.Ceiling(size * 1.3f);

    public float TextHeight(string key, int size, float width) => Lines(key, size, width) * LineHeight(size);

    // ---- rectangles -------------------------------------------------------------------------

    private static JsonArray V(float x, float y) => [x, y];

    /// <summary>An element whose anchor and pivot are the same point of its parent (0..1 each), placed by an offset.</summary>
    public static JsonObject At(float ax, float ay, float w, float h, float x = 0, float y = 0) => new()
    {
        ["type"] = "RectTransform",
        ["AnchorMin"] = V(ax, ay),
        ["AnchorMax"] = V(ax, ay),
        ["Pivot"] = V(ax, ay),
        ["SizeDelta"] = V(w, h),
        ["AnchoredPosition"] = V(x, y),
    };

    /// <summary>An element that fills its parent less the given insets.</summary>
    public static JsonObject Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) => new()
    {
        ["type"] = "RectTransform",
        ["AnchorMin"] = V(0, 0),
        ["AnchorMax"] = V(1, 1),
        ["Pivot"] = V(0.5f, 0.5f),
        ["OffsetMin"] = V(left, bottom),
        ["OffsetMax"] = V(-right, -top),
    };

    /// <summary>A band across the parent's width at the top (ay 1) or bottom (ay 0), inset at the sides.</summary>
    public static JsonObject Band(float ay, float height, float inset = 0, float y = 0) => new()
    {
        ["type"] = "RectTransform",
        ["AnchorMin"] = V(0, ay),
        ["AnchorMax"] = V(1, ay),
        ["Pivot"] = V(0.5f, ay),
        ["SizeDelta"] = V(-2 * inset, height),
        ["AnchoredPosition"] = V(0, y),
    };

    // ---- components -------------------------------------------------------------------------

    public static JsonObject Image(string? sprite, string color, bool sliced = false, bool raycast = true)
    {
        var o = new JsonObject { ["type"] = "Image" };
        if (sprite != null) o["Sprite"] = "@Sprites/" + sprite;
        if (sliced) o["Type"] = "Sliced";
        o["Color"] = color;
        if (!raycast) o["RaycastTarget"] = false;
        return o;
    }

    public static JsonObject Comp(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonArray Strings(IEnumerable<string> items)
    {
        var a = new JsonArray();
        foreach (var s in items) a.Add(s);
        return a;
    }

    // ---- elements ---------------------------------------------------------------------------

    /// <summary>A text label whose words come from the language tables by key.</summary>
    public UiNode Label(string name, string key, int size, string color, string align, JsonObject rect, bool overflow = false)
    {
        Require(key);
        var text = Comp("Text", ("Value", ""), ("FontSize", size), ("Color", color), ("Alignment", align), ("RaycastTarget", false), ("LineSpacing", 1.1f));
        if (overflow) text["HorizontalOverflow"] = "Overflow";
        return new UiNode(name).With(rect, text, Comp("LocalizedText", ("localizeKey", key)));
    }

    /// <summary>A label sized to its text at this width, placed from the top of its parent.</summary>
    public UiNode Paragraph(string name, string key, int size, string color, float width, float top, out float height, string align = "UpperCenter")
    {
        height = TextHeight(key, size, width);
        return Label(name, key, size, color, align, At(0.5f, 1, width, height, 0, -top));
    }

    public enum Style { Primary, Secondary, Danger, Outline }

    /// <summary>A filled or outline button with a label from the tables.</summary>
    public UiNode Button(string name, string key, Style style, JsonObject rect)
    {
        var (sprite, fill, ink) = style switch
        {
            Style.Primary => ("ui/button", Accent, Surface),
            Style.Secondary => ("ui/button", Secondary, Surface),
            Style.Danger => ("ui/button", Danger, Surface),
            _ => ("ui/button_outline", Ink, Ink),
        };
        return new UiNode(name).With(rect, Image(sprite, fill, sliced: true), Comp("Button"))
            .Add(Label("Label", key, ButtonLabel, ink, "MiddleCenter", Fill(24, 0, 24, 0)));
    }

    /// <summary>A white round button with an ink icon (back, help, collection, settings, close).</summary>
    public static UiNode RoundButton(string name, string icon, JsonObject rect, float iconSize, string fill = Surface, string iconColor = Ink) =>
        new UiNode(name).With(rect, Image("ui/button_round", fill), Comp("Button"))
            .Add(new UiNode("Icon").With(At(0.5f, 0.5f, iconSize, iconSize), Image("icons/" + icon, iconColor, raycast: false)));

    /// <summary>The root of a screen: overlay canvas at the reference resolution that keeps whole when the window turns.</summary>
    public static UiNode Screen(string name, int sortingOrder, string? background, float landscapeHeight = 1080)
    {
        var root = new UiNode(name).With(
            Comp("RectTransform"),
            Comp("Canvas", ("RenderMode", "ScreenSpaceOverlay"), ("SortingOrder", sortingOrder)),
            Comp("CanvasScaler", ("ReferenceResolution", V(1080, 1920)), ("MatchWidthOrHeight", 0)),
            Comp("UICanvasOrientationMatch", ("LandscapeHeight", landscapeHeight)));
        if (background != null) root.With(Image(null, background));
        return root;
    }

    /// <summary>A panel in Surface on its soft shadow; content added to it lies over the face.</summary>
    public static UiNode Panel(string name, JsonObject rect, string color = Surface) =>
        new UiNode(name).With(rect)
            .Add(new UiNode("Shadow").With(Fill(-32, -40, -32, -24), Image("ui/panel_shadow", "#1E223566", sliced: true, raycast: false)))
            .Add(new UiNode("Face").With(Fill(), Image("ui/panel", color, sliced: true)));

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

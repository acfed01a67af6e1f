using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// A palette of 144 colour codes running from warm to cool tones (pale yellows, oranges, reds,
/// browns, greys to black, then greens, blues, purples, magentas, back to orange and yellow) and
/// ten strong extra colours. Codes are RRGGBB without "#".
/// </summary>
public static class ColorsVentaro
{
    public const int Count = 144;

    private static readonly string[] Colors =
    [
        "FFFDE8", "FBFADC", "FBF6B4", "FFF6A6", "FFF096", "FFE987", "FFE078", "FFD669",
        "FFCB59", "FFBF4A", "FFB13B", "FFA22B", "FF911C", "FF800D", "FF750D", "FF6B0D",
        "FF610D", "FF570D", "FF4C0D", "FF420D", "FF380D", "FF2D0D", "FF230D", "F2170C",
        "F20E0C", "F20C14", "F20C1E", "F20C28", "F20C32", "F20C3B", "F20C45", "F20C4F",
        "F20C59", "C98B5A", "A86B3C", "8A5230", "6E3F24", "F5F3EE", "FF6A3D", "E5484D",
        "D9A441", "FFFFFF", "F5F5F5", "EBEBEB", "E0E0E0", "D9DCE5", "D1D1D1", "C2C2C2",
        "B3B3B3", "A3A3A3", "949494", "858585", "757575", "6B7085", "666666", "5C5C5C",
        "575757", "525252", "4D4D4D", "4A4A4A", "1E2235", "474747", "000000", "59BA47",
        "5DC94C", "49DA3D", "2EEB2A", "46B84A", "38C946", "27DA43", "59EB78", "33B857",
        "19A974", "53DA87", "42EB8D", "21B86D", "4CC992", "3DDA9E", "2AEBAD", "46B89A",
        "38C9AB", "27DABF", "59EBDE", "33B8B3", "24C4C9", "53CEDA", "42D2EB", "2199B8",
        "4CA8C9", "3DA8DA", "2AA2EB", "4686B8", "3882C9", "2778DA", "2E6BE6", "3360B8",
        "2452C9", "5370DA", "425DEB", "2131B8", "4C52C9", "3F3DDA", "382AEB", "5446B8",
        "5338C9", "5327DA", "8559EB", "6333B8", "6924C9", "9353DA", "9C42EB", "7A21B8",
        "9D4CC9", "AC3DDA", "BE2AEB", "A446B8", "B838C9", "CF27DA", "EA59EB", "B833B0",
        "C924B6", "DA53C2", "EB42C4", "B8218C", "C94C9D", "DA3D9A", "EB2A91", "B8467C",
        "C93875", "DA2768", "EB5985", "B83354", "C92443", "DA5364", "EB424E", "B82123",
        "C9524C", "DA4D3D", "EB492A", "B85F46", "C96038", "DA6327", "F49B57", "FEE600",
    ];

    private static readonly string[] ColorsAdd =
    [
        "FDFD33", "FD5308", "D0EA2B", "0246FD", "FB9902", "FD2611", "63A41F", "8101A8", "000000", "FFFFFF",
    ];

    /// <summary>The 144 codes, read-only: the palette cannot be changed from outside.</summary>
    public static IReadOnlyList<string> colors { get; } = Array.AsReadOnly(Colors);

    public static IReadOnlyList<string> colorsAdd { get; } = Array.AsReadOnly(ColorsAdd);

    /// <summary>The palette's colour at an index; opaque white outside 0..143 or for a code that does not parse.</summary>
    public static Color GetColor(int num) => num >= 0 && num < Colors.Length ? GetColorCode(Colors[num]) : Color.White;

    /// <summary>The colour of an RRGGBB code; opaque white when it does not parse.</summary>
    public static Color GetColorCode(string code)
    {
        if (code == null || code.Length != 6 || !uint.TryParse(code, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _)) return Color.White;
        return Color.FromHex("#" + code);
    }

    /// <summary>Orders two colours by hue, then saturation, then value: −1, 0 or 1.</summary>
    public static int SortColors(Color a, Color b)
    {
        var (ha, sa, va) = ToHsv(a);
        var (hb, sb, vb) = ToHsv(b);
        var c = ha.CompareTo(hb);
        if (c == 0) c = sa.CompareTo(sb);
        if (c == 0) c = va.CompareTo(vb);
        return Math.Sign(c);
    }

    private static (float H, float S, float V) ToHsv(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == c.R) h = (c.G - c.B) / d % 6;
            else if (max == c.G) h = ((c.B - c.R) / d) + 2;
            else h = ((c.R - c.G) / d) + 4;
            h /= 6;
            if (h < 0) h += 1;
        }
        return (h, max == 0 ? 0 : d / max, max);
    }
}

namespace CardSight.Desktop;

/// <summary>
/// The characters the window's font is loaded with: a glyph left out draws as '?', so this covers
/// Latin (with Latin-1 and Extended-A), Cyrillic and the punctuation and symbols the texts use.
/// </summary>
public static class FontCharacters
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x400, 0x45F), (0x490, 0x491),
        (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x20BD, 0x20BD), (0x2116, 0x2116), (0x2122, 0x2122),
        (0x2190, 0x2193), (0x2713, 0x2715), (0x25CF, 0x25CF),
    ];

    /// <summary>The codepoints of the ranges above plus every character of <paramref name="extra"/>, sorted and distinct.</summary>
    public static int[] Codepoints(string? extra = null)
    {
        var set = new SortedSet<int>();
        foreach (var (a, b) in Ranges)
            for (var c = a; c <= b; c++) set.Add(c);
        if (!string.IsNullOrEmpty(extra))
        {
            for (var i = 0; i < extra.Length; i++)
            {
                var cp = char.ConvertToUtf32(extra, i);
                if (char.IsHighSurrogate(extra[i])) i++;
                if (cp >= 0x20) set.Add(cp);
            }
        }
        return [.. set];
    }
}

namespace CardSight.Engine;

/// <summary>
/// The colours of the house look (written down with the sprites in assets/Resources/Sprites/README.md).
/// Sprites are white and take these as image colours.
/// </summary>
public static class UIPalette
{
    /// <summary>Text and icons on light surfaces.</summary>
    public static readonly Color Ink = Color.FromHex("#1E2235");

    /// <summary>Secondary text, placeholders.</summary>
    public static readonly Color InkMuted = Color.FromHex("#6B7085");

    /// <summary>Field borders, dividers, empty tracks.</summary>
    public static readonly Color Line = Color.FromHex("#D9DCE5");

    /// <summary>Panels, cards, fields.</summary>
    public static readonly Color Surface = Color.FromHex("#FFFFFF");

    /// <summary>Full-screen backgrounds behind panels.</summary>
    public static readonly Color Backdrop = Color.FromHex("#F5F3EE");

    /// <summary>The one call to action of a screen; the capture button.</summary>
    public static readonly Color Accent = Color.FromHex("#FF6A3D");

    /// <summary>Other buttons, links, the focused field's caret.</summary>
    public static readonly Color Secondary = Color.FromHex("#2E6BE6");

    /// <summary>Toggles that are on, progress, confirmations.</summary>
    public static readonly Color Success = Color.FromHex("#19A974");

    /// <summary>Errors and destructive actions.</summary>
    public static readonly Color Danger = Color.FromHex("#E5484D");

    /// <summary>The dimming behind a popup (ink at 60 %).</summary>
    public static readonly Color Scrim = Color.FromHex("#1E223599");
}

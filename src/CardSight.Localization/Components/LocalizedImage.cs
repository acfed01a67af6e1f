using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>Shows, in the image on its object, the picture of the current language.</summary>
public sealed class LocalizedImage : LocalizedBehaviour
{
    public List<LanguageImage> images = [];

    /// <summary>The picture of the first pair for <paramref name="languageCode"/>, or null when none is.</summary>
    public static Sprite? ImageFor(IReadOnlyList<LanguageImage>? images, string languageCode)
    {
        if (images == null) return null;
        foreach (var pair in images)
        {
            if (pair != null && string.Equals(pair.languageCode, languageCode, StringComparison.Ordinal))
                return pair.image;
        }
        return null;
    }

    public override void Refresh()
    {
        var target = GetComponent<Image>();
        if (target == null) return;
        var sprite = ImageFor(images, LocalizationRuntime.Current.CurrentLanguage);
        // A language without its own picture keeps the one the template shows.
        if (sprite != null) target.Sprite = sprite;
    }
}

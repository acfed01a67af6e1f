using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App;

/// <summary>The service face of the localisation package; it keeps nothing of its own.</summary>
public sealed class LocalizationManager : ILocalization
{
    public Sprite? GetImage(IReadOnlyList<LanguageImage> images) =>
        LocalizedImage.ImageFor(images, LocalizationRuntime.Current.CurrentLanguage);

    public string GetText(string localizeKey, bool isUppercase = false)
    {
        var text = Localizer.ApplyLineBreaks(LocalizationRuntime.Current.GetText(localizeKey ?? string.Empty));
        return isUppercase ? text.ToUpperInvariant() : text;
    }
}

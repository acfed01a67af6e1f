using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App;

/// <summary>Texts (and per-language pictures) of the current language.</summary>
public interface ILocalization
{
    /// <summary>The picture of the first pair whose language is the current one; null when none is.</summary>
    Sprite? GetImage(IReadOnlyList<LanguageImage> images);

    /// <summary>The text of a key in the current language, "&lt;br&gt;" turned into line breaks.</summary>
    string GetText(string localizeKey, bool isUppercase = false);
}

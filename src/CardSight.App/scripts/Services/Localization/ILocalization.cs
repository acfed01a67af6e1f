using CardSight.Engine;

namespace CardSight.App;

/// <summary>Texts (and per-language images) of the current language.</summary>
public interface ILocalization
{
    Sprite? GetImage(IReadOnlyList<(Sprite Image, string LanguageCode)> images);

    string GetText(string localizeKey, bool isUppercase = false);
}

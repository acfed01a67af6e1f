using CardSight.Engine;

namespace CardSight.App;

public sealed class LocalizationManager : ILocalization
{
    public Sprite? GetImage(IReadOnlyList<(Sprite Image, string LanguageCode)> images) => images is { Count: > 0 } ? images[0].Image : null;

    public string GetText(string localizeKey, bool isUppercase = false) => "#!#" + localizeKey + "#!#";
}

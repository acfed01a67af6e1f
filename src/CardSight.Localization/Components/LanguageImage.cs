using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>One picture and the language it is for.</summary>
public sealed class LanguageImage
{
    public Sprite? image;

    public string languageCode = string.Empty;
}

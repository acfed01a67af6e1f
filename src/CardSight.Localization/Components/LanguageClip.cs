using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>One sound clip and the language it is for.</summary>
public sealed class LanguageClip
{
    public AudioClip? clip;

    public string languageCode = string.Empty;
}

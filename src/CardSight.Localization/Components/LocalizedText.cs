/*
 * Looks its key up in the current language on each refresh and writes the result to the label,
 * logging when the key, label or text is missing.
 */
using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>Shows the text of <see cref="localizeKey"/> in the label on its object, "&lt;br&gt;" as a line break.</summary>
public sealed class LocalizedText : LocalizedBehaviour
{
    public const string NoKeyEnding = " NO LOCALIZATION KEY";
    public const string NoTextEnding = " NO TEXT";

    public string localizeKey = string.Empty;

    public bool isUppercase;

    public override void Refresh()
    {
        if (string.IsNullOrEmpty(localizeKey))
        {
            LogMissing(NoKeyEnding);
            return;
        }
        var label = GetComponent<Text>();
        if (label == null)
        {
            Log.Warning($"{SceneObject.Name} has no Text for the localised key \"{localizeKey}\"");
            return;
        }
        // Line breaks are replaced before uppercasing, which would turn the mark into "<BR>" and
        // hide it from the ordinal match.
        var text = Localizer.ApplyLineBreaks(LocalizationRuntime.Current.GetText(localizeKey));
        // An unknown key comes back between "#!#" marks, so only an empty table text is logged
        // here.
        if (text.Length == 0) LogMissing(NoTextEnding);
        label.Value = isUppercase ? text.ToUpperInvariant() : text;
    }
}

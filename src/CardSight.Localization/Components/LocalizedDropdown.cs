/*
 * Rewrites the dropdown's existing options from the localizer on each refresh, without adding or
 * removing any.
 */
using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>Shows, as option i of the dropdown on its object, the text of key i.</summary>
public sealed class LocalizedDropdown : LocalizedBehaviour
{
    public List<string> localizeKeys = [];

    public override void Refresh()
    {
        var dropdown = GetComponent<Dropdown>();
        if (dropdown == null) return;
        var localizer = LocalizationRuntime.Current;
        // With 3 keys and 5 options, options 3 and 4 keep their text.
        var count = Math.Min(localizeKeys.Count, dropdown.Options.Count);
        for (var i = 0; i < count; i++)
        {
            if (string.IsNullOrEmpty(localizeKeys[i]))
            {
                LogMissing(LocalizedText.NoKeyEnding);
                // Options after an empty key keep their earlier text.
                break;
            }
            dropdown.Options[i] = localizer.GetText(localizeKeys[i]);
        }
        dropdown.RefreshShownValue();
    }
}

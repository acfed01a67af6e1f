using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App;

/// <summary>
/// Chooses the interface language at start: the stored choice, or UK when there is none or the
/// device's system language changed since the last start. The system language only notices a change;
/// it never picks the language.
/// </summary>
public sealed class LanguageSetCommand : BaseCommand
{
    public const string LanguageSetKey = "LXA_LanguageSetCommand";
    public const string LastSystemLanguageKey = "LXA_LastSystemLanguage";
    public const string DefaultLanguage = "UK";

    public override void Execute()
    {
        var stored = Settings.GetString(LanguageSetKey, string.Empty);
        var system = Application.SystemLanguage;
        var lastSystem = Settings.GetString(LastSystemLanguageKey, system);
        var systemChanged = !string.Equals(lastSystem, system, StringComparison.Ordinal);
        Settings.SetString(LastSystemLanguageKey, system);

        var candidate = systemChanged ? string.Empty : stored;
        if (string.IsNullOrEmpty(candidate))
        {
            candidate = DefaultLanguage;
            Settings.SetString(LanguageSetKey, DefaultLanguage);
        }

        var localizer = LocalizationRuntime.Current;
        var available = localizer.AvailableLanguages;
        foreach (var code in available)
        {
            if (code.Contains(candidate, StringComparison.Ordinal))
            {
                Settings.Save();
                localizer.SwitchLanguage(candidate);
                return;
            }
        }

        Log.Error("There is no required language in the TABLE");
        if (available.Count > 0)
        {
            Settings.Save();
            localizer.SwitchLanguage(available[0]);
        }
        else
        {
            Log.Error("Language ERROR!!! TABLE NOT FOUND!!!");
        }
    }
}

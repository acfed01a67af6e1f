using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>
/// The package as the running application sees it: one <see cref="Localizer"/> per engine host, reading
/// its tables from the host's resources and keeping the language in use in the host's settings store.
/// Scene components and services that are not handed a localizer use this one. Main thread only.
/// </summary>
public static class LocalizationRuntime
{
    private static Localizer? current;
    private static EngineHost? owner;

    /// <summary>
    /// The localizer of the running host, made on first use. A new host (a new run, a test) gets a new
    /// one, since tables and the stored language belong to the host's folders.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine host is running.</exception>
    public static Localizer Current
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host is running");
            if (current == null || !ReferenceEquals(owner, host))
            {
                var source = new ResourceTextSource(host.Resources);
                current = new Localizer(source, new SettingsLanguageStore(host.Settings), LocalizationSettings.Load(source));
                owner = host;
            }
            return current;
        }
    }

    /// <summary>Forgets the localizer; the next use reads tables and settings afresh.</summary>
    public static void Reset()
    {
        current = null;
        owner = null;
    }
}

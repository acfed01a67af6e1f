using System.Runtime.CompilerServices;
using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>
/// The package as the running application sees it: one <see cref="Localizer"/> per engine host, reading
/// its tables from the host's resources and keeping the language in use in the host's settings store.
/// Scene components and services that are not handed a localizer use this one. Main thread only.
/// </summary>
public static class LocalizationRuntime
{
    // Kept with the host it belongs to, and gone with it.
    private static readonly ConditionalWeakTable<EngineHost, Localizer> PerHost = new();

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
            return PerHost.GetValue(host, static h =>
            {
                var source = new ResourceTextSource(h.Resources);
                return new Localizer(source, new SettingsLanguageStore(h.Settings), LocalizationSettings.Load(source));
            });
        }
    }
}

using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>
/// The localisation package: which languages have tables, which one is current, and the text of a key in
/// it. Tables are read from "Languages/" + code + "_" + sheet title through the text source, once each.
/// Main thread only.
/// </summary>
public sealed class Localizer
{
    /// <summary>The settings-store key of the language in use, written on every switch.</summary>
    public const string LastLanguageKey = "LXA_lastLanguage";

    public const string MissingKeyMark = "#!#";
    public const string LineBreakMark = "<br>";

    private readonly ITextResourceSource source;
    private readonly ILanguageStore store;
    private readonly LocalizationSettings settings;
    private readonly Dictionary<string, LanguageTable?> tables = new(StringComparer.Ordinal);
    private IReadOnlyList<string>? available;
    private LanguageTable[] current = [];

    /// <summary>Starts in the language stored under <see cref="LastLanguageKey"/> when it is still available, else in none.</summary>
    public Localizer(ITextResourceSource source, ILanguageStore store, LocalizationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(settings);
        this.source = source;
        this.store = store;
        this.settings = settings;

        var last = store.GetString(LastLanguageKey);
        if (!string.IsNullOrEmpty(last) && IsAvailable(last))
            MakeCurrent(last);
    }

    /// <summary>Raised after every switch; localising components refresh their texts, images and clips.</summary>
    public event EventHandler? LanguageChanged;

    /// <summary>The current language code, or "" before any language was switched to.</summary>
    public string CurrentLanguage { get; private set; } = string.Empty;

    /// <summary>The codes whose default-sheet table exists, in the order of the settings.</summary>
    public IReadOnlyList<string> AvailableLanguages
    {
        get
        {
            if (available == null)
            {
                var list = new List<string>();
                foreach (var code in settings.LanguageCodes)
                {
                    if (IsAvailable(code))
                        list.Add(code);
                }
                available = list;
            }
            return available;
        }
    }

    /// <summary>The resource path of one language's table of one sheet.</summary>
    public static string TablePath(string code, string sheetTitle) => "Languages/" + code + "_" + sheetTitle;

    /// <summary>The answer for a key the current language lacks.</summary>
    public static string MissingKeyText(string cleanKey) => MissingKeyMark + cleanKey + MissingKeyMark;

    /// <summary>Turns every "&lt;br&gt;" of a text into a line break, for texts shown in labels.</summary>
    public static string ApplyLineBreaks(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace(LineBreakMark, "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes <paramref name="code"/> current, stores it under <see cref="LastLanguageKey"/> and tells every
    /// listener to refresh. A code without a default-sheet table logs an error and changes nothing.
    /// </summary>
    public bool SwitchLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (!IsAvailable(code))
        {
            var path = settings.DefaultSheet == null ? "(no sheet configured)" : TablePath(code, settings.DefaultSheet);
            Log.Error($"Language \"{code}\" has no table {path}; the language stays \"{CurrentLanguage}\"");
            return false;
        }
        MakeCurrent(code);
        store.SetString(LastLanguageKey, code);
        RaiseLanguageChanged();
        return true;
    }

    /// <summary>
    /// The text of <paramref name="key"/> (cleaned of spaces, line breaks, tabs and NULs) in the current
    /// language, searching its sheets in settings order; "#!#" + key + "#!#" when none holds it.
    /// "&lt;br&gt;" is left in place (see <see cref="ApplyLineBreaks"/>).
    /// </summary>
    public string GetText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var clean = LanguageTable.CleanKey(key);
        foreach (var table in current)
        {
            if (table.TryGetText(clean, out var text))
                return text;
        }
        return MissingKeyText(clean);
    }

    private bool IsAvailable(string code) =>
        settings.DefaultSheet != null && Table(code, settings.DefaultSheet) != null;

    private void MakeCurrent(string code)
    {
        var list = new List<LanguageTable>(settings.SheetTitles.Count);
        foreach (var sheet in settings.SheetTitles)
        {
            var table = Table(code, sheet);
            if (table != null)
                list.Add(table);
        }
        current = [.. list];
        CurrentLanguage = code;
    }

    private LanguageTable? Table(string code, string sheet)
    {
        var path = TablePath(code, sheet);
        if (!tables.TryGetValue(path, out var table))
        {
            var text = source.LoadText(path);
            table = text == null ? null : LanguageTable.Parse(text, path);
            tables[path] = table;
        }
        return table;
    }

    private void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers == null)
            return;
        // One broken component must not keep the others in the old language.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler)handler)(this, EventArgs.Empty);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, "Language change listener");
            }
        }
    }
}

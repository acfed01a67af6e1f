/*
 * Checks the Localizer on in-memory tables: which languages it offers, how switching and key
 * lookup work, what it restores at start and what it logs on failure. Each test takes a fresh
 * source and store, mostly from Fixture, and builds a Localizer with the shared Settings.
 * MemorySource counts reads and MemoryStore counts writes, so the tests can also check that tables
 * are cached and that the choice is stored only on a switch.
 */
using CardSight.Engine;

namespace CardSight.Localization.Tests;

public sealed class LocalizerTests
{
    /// <summary>
    /// Order matters in both lists: the first sheet is the default one and wins a lookup, and
    /// languages are offered in the order given here.
    /// </summary>
    private static readonly LocalizationSettings Settings = new(["Texts", "Extra"], ["UK", "RU", "DE", "FR", "ES"]);

    [Fact]
    public void A_language_is_available_when_its_default_sheet_table_exists()
    {
        var (source, store) = Fixture();
        // DE gets only the second sheet, which does not make it available; ES gets no table at
        // all.
        source["Languages/DE_Extra"] = "<texts><entry name=\"A\">a</entry></texts>";
        source["Languages/FR_Texts"] = "<texts><entry name=\"A\">broken";
        using var log = new LogCapture();

        var localizer = new Localizer(source, store, Settings);

        // A broken table still exists: its language is offered, and its error says which file to fix.
        Assert.Equal(["UK", "RU", "FR"], localizer.AvailableLanguages);
        Assert.Contains(log.Of(LogLevel.Error), e => e.StartsWith("Language table Languages/FR_Texts is not well-formed XML", StringComparison.Ordinal));
        // Nothing was stored and nothing switched, so no language is current although three are
        // offered.
        Assert.Equal("", localizer.CurrentLanguage);
    }

    [Fact]
    public void Switching_makes_the_language_current_stores_it_and_tells_listeners()
    {
        var (source, store) = Fixture();
        var localizer = new Localizer(source, store, Settings);
        var seen = new List<string>();
        // Reads the localizer from inside the event, so each entry proves that the new language
        // and its texts are in place before listeners are told.
        localizer.LanguageChanged += (_, _) => seen.Add(localizer.CurrentLanguage + ":" + localizer.GetText("UIIntro_Title"));

        Assert.True(localizer.SwitchLanguage("UK"));
        Assert.True(localizer.SwitchLanguage("RU"));

        Assert.Equal(["UK:Welcome", "RU:Добро пожаловать"], seen);
        Assert.Equal("RU", store.Values[Localizer.LastLanguageKey]);
        // One write for each successful switch.
        Assert.Equal(2, store.Writes);
    }

    [Fact]
    public void Switching_to_a_language_without_a_table_logs_an_error_and_changes_nothing()
    {
        var (source, store) = Fixture();
        var localizer = new Localizer(source, store, Settings);
        // Gives the failed switch a state to preserve. The listener and the log capture are
        // attached after it, so they notice only what the DE attempt does.
        localizer.SwitchLanguage("UK");
        var changes = 0;
        localizer.LanguageChanged += (_, _) => changes++;
        using var log = new LogCapture();

        Assert.False(localizer.SwitchLanguage("DE"));

        Assert.Equal(["Language \"DE\" has no table Languages/DE_Texts; the language stays \"UK\""], log.Of(LogLevel.Error));
        Assert.Equal("UK", localizer.CurrentLanguage);
        Assert.Equal("UK", store.Values[Localizer.LastLanguageKey]);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// " UIIntro\t_Title\n" cleans to "UIIntro_Title" before lookup, and the mark around a missing
    /// key holds the cleaned form: " No pe " gives "#!#Nope#!#". InBoth is in both sheets and the
    /// first one wins. Lookup leaves "&lt;br&gt;" as it is; ApplyLineBreaks is a separate step.
    /// </summary>
    [Theory]
    [InlineData("UIIntro_Title", "Welcome")]
    [InlineData(" UIIntro\t_Title\n", "Welcome")]
    [InlineData("Lines", "one<br>two")]
    [InlineData("OnlyExtra", "from the second sheet")]
    [InlineData("InBoth", "from the first sheet")]
    [InlineData("Nope", "#!#Nope#!#")]
    [InlineData(" No pe ", "#!#Nope#!#")]
    public void Lookup_cleans_the_key_searches_the_sheets_in_order_and_marks_a_missing_key(string key, string text)
    {
        var (source, store) = Fixture();
        var localizer = new Localizer(source, store, Settings);
        localizer.SwitchLanguage("UK");

        Assert.Equal(text, localizer.GetText(key));
    }

    /// <summary>
    /// The key exists in the UK table, but no language is current, so lookup has no table to
    /// search.
    /// </summary>
    [Fact]
    public void Before_any_switch_every_key_is_missing()
    {
        var (source, store) = Fixture();

        Assert.Equal("#!#UIIntro_Title#!#", new Localizer(source, store, Settings).GetText("UIIntro_Title"));
    }

    /// <summary>
    /// DE is listed in Settings but has no table in the fixture, so a stored "DE" is dropped and no
    /// language becomes current.
    /// </summary>
    [Theory]
    [InlineData("RU", "RU")]
    [InlineData("DE", "")]
    [InlineData("", "")]
    public void At_start_the_stored_language_is_current_again_when_it_is_still_available(string stored, string current)
    {
        var (source, store) = Fixture();
        store.Values[Localizer.LastLanguageKey] = stored;

        var localizer = new Localizer(source, store, Settings);

        Assert.Equal(current, localizer.CurrentLanguage);
        // Restoring must not store the language again. The test seeds Values directly, which does
        // not count as a write.
        Assert.Equal(0, store.Writes);
    }

    [Fact]
    public void Each_table_is_read_once_however_often_languages_are_switched()
    {
        var (source, store) = Fixture();
        var localizer = new Localizer(source, store, Settings);

        for (var i = 0; i < 3; i++)
        {
            localizer.SwitchLanguage("UK");
            localizer.SwitchLanguage("RU");
            _ = localizer.AvailableLanguages;
        }

        // MemorySource counts a request even when it holds no such path, so a table found missing
        // must be remembered too and not asked for again.
        Assert.All(source.Reads, r => Assert.Equal(1, r.Value));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_refresh()
    {
        var (source, store) = Fixture();
        var localizer = new Localizer(source, store, Settings);
        var refreshed = 0;
        // Added before the counting listener on purpose: a plain event call would stop at this
        // exception and leave refreshed at 0.
        localizer.LanguageChanged += (_, _) => throw new InvalidOperationException("broken label");
        localizer.LanguageChanged += (_, _) => refreshed++;
        using var log = new LogCapture();

        localizer.SwitchLanguage("RU");

        Assert.Equal(1, refreshed);
        Assert.Contains(log.Of(LogLevel.Error), e => e.Contains("broken label", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the exact mark "&lt;br&gt;" is replaced; "&lt;br/&gt;" stays in the text.
    /// </summary>
    [Theory]
    [InlineData("one<br>two", "one\ntwo")]
    [InlineData("<br><br>", "\n\n")]
    [InlineData("no break <br/> here", "no break <br/> here")]
    public void Line_break_marks_become_line_breaks(string text, string shown) =>
        Assert.Equal(shown, Localizer.ApplyLineBreaks(text));

    /// <summary>
    /// Null stands for no settings resource at all. The other cases are a missing languages list,
    /// an empty sheet name and JSON that is cut short. The expected strings are prefixes, since
    /// some messages go on with the detail of the failure.
    /// </summary>
    [Theory]
    [InlineData(null, "Localization settings Languages/LanguageSettings not found; no language is available")]
    [InlineData("{\"sheets\": [\"Texts\"]}", "Localization settings Languages/LanguageSettings cannot be read (")]
    [InlineData("{\"sheets\": [\"\"], \"languages\": []}", "Localization settings Languages/LanguageSettings cannot be read (\"sheets\" holds an empty name)")]
    [InlineData("[1, 2", "Localization settings Languages/LanguageSettings cannot be read (")]
    public void Settings_that_cannot_be_read_log_an_error_and_offer_no_language(string? json, string error)
    {
        var source = new MemorySource();
        if (json != null)
            source[LocalizationSettings.ResourcePath] = json;
        using var log = new LogCapture();

        var settings = LocalizationSettings.Load(source);

        // Failed settings still give a usable object: it has no default sheet, and a Localizer
        // built on it offers no languages.
        Assert.Null(settings.DefaultSheet);
        Assert.Empty(new Localizer(source, new MemoryStore(), settings).AvailableLanguages);
        Assert.StartsWith(error, Assert.Single(log.Of(LogLevel.Error)), StringComparison.Ordinal);
    }

    /// <summary>
    /// UK has both sheets, RU only the default one, and the other languages in Settings have none.
    /// The break in Lines is escaped in the XML so that it parses to the plain text "&lt;br&gt;".
    /// </summary>
    private static (MemorySource Source, MemoryStore Store) Fixture()
    {
        var source = new MemorySource
        {
            ["Languages/UK_Texts"] = """
                <texts>
                  <entry name="UIIntro_Title">Welcome</entry>
                  <entry name="Lines">one&lt;br&gt;two</entry>
                  <entry name="InBoth">from the first sheet</entry>
                </texts>
                """,
            ["Languages/UK_Extra"] = """
                <texts>
                  <entry name="OnlyExtra">from the second sheet</entry>
                  <entry name="InBoth">from the second sheet</entry>
                </texts>
                """,
            ["Languages/RU_Texts"] = """<texts><entry name="UIIntro_Title">Добро пожаловать</entry></texts>""",
        };
        return (source, new MemoryStore());
    }
}

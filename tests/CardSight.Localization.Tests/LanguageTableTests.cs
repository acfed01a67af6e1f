/*
 * Feeds small XML strings to LanguageTable.Parse and checks the keys and texts that come out,
 * together with the log lines. Three outcomes are told apart: clean entries log nothing, faulty
 * entries in a readable table give warnings and the rest still loads, and XML that is not well
 * formed gives one error and an empty table.
 */
using CardSight.Engine;

namespace CardSight.Localization.Tests;

public sealed class LanguageTableTests
{
    /// <summary>
    /// Only names the table in log messages here; the XML itself is passed as a string.
    /// </summary>
    private const string Path = "Languages/UK_Texts";

    /// <summary>
    /// Entities are decoded once: "&amp;amp;lt;" becomes "&amp;lt;" and not "&lt;". The first
    /// attribute is the key whatever its name, so key="First" name="Second" gives "First". Trimming
    /// affects only the ends of a text, so the indent of an inner line stays.
    /// </summary>
    [Theory]
    [InlineData("""<entry name="Title">  Hello  </entry>""", "Title", "Hello")]
    [InlineData("""<entry name=" Two  Words ">x</entry>""", "TwoWords", "x")]
    [InlineData("""<entry name="K&#9;e&#10;y&#13;">x</entry>""", "Key", "x")]
    [InlineData("""<entry name="Q">&quot;quoted&quot; it&apos;s</entry>""", "Q", "\"quoted\" it's")]
    [InlineData("""<entry name="Amp">Rock &amp; roll, 1 &gt; 0</entry>""", "Amp", "Rock & roll, 1 > 0")]
    [InlineData("""<entry name="Double">a &amp;lt; b &amp;amp; c</entry>""", "Double", "a &lt; b &amp; c")]
    [InlineData("""<entry name="Br">one&lt;br&gt;two</entry>""", "Br", "one<br>two")]
    [InlineData("""<entry name="Rich"><b>bold</b> text</entry>""", "Rich", "<b>bold</b> text")]
    [InlineData("""<entry name="Cyr">Доступ к камере</entry>""", "Cyr", "Доступ к камере")]
    [InlineData("""<entry name="Empty"/>""", "Empty", "")]
    [InlineData("""<entry key="First" name="Second">x</entry>""", "First", "x")]
    [InlineData("""<group><entry name="Deep">d</entry></group>""", "Deep", "d")]
    [InlineData("<entry name=\"Lines\">\n   first line\n   second line\n</entry>", "Lines", "first line\n   second line")]
    public void An_entry_gives_its_cleaned_first_attribute_as_key_and_its_trimmed_decoded_content_as_text(
        string entry, string key, string text)
    {
        using var log = new LogCapture();

        // The extra entry shows that parsing carries on correctly after the case under test.
        var table = LanguageTable.Parse("<texts>" + entry + "<entry name=\"Other\">o</entry></texts>", Path);

        Assert.True(table.TryGetText(key, out var found));
        Assert.Equal(text, found);
        Assert.True(table.TryGetText("Other", out _));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first three cases hold a complete or nearly complete entry A before or around the fault,
    /// yet A must not be found: a table loads whole or not at all. The others are an entity
    /// declared in a DTD and an empty string.
    /// </summary>
    [Theory]
    [InlineData("<texts><entry name=\"A\">a</entry><entry name=\"B\">b</texts>")]
    [InlineData("<texts><entry name=\"A\">a & b</entry></texts>")]
    [InlineData("<texts><entry name=\"A\">a</entry></texts><texts/>")]
    [InlineData("<!DOCTYPE texts [<!ENTITY x \"boom\">]><texts><entry name=\"A\">&x;</entry></texts>")]
    [InlineData("")]
    public void A_table_that_is_not_well_formed_logs_an_error_naming_it_and_loads_nothing(string xml)
    {
        using var log = new LogCapture();

        var table = LanguageTable.Parse(xml, Path);

        Assert.Equal(0, table.Count);
        Assert.False(table.TryGetText("A", out _));
        var error = Assert.Single(log.Of(LogLevel.Error));
        // Only the fixed start and end are compared, as the middle carries the detail of the XML
        // error.
        Assert.StartsWith("Language table Languages/UK_Texts is not well-formed XML: ", error, StringComparison.Ordinal);
        Assert.EndsWith("Nothing was loaded from it.", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Entries_without_a_key_and_repeated_keys_are_reported_with_their_lines()
    {
        using var log = new LogCapture();

        var table = LanguageTable.Parse("<texts>\n<entry>lost</entry>\n<entry name=\"A\">old</entry>\n<entry name=\"A \">new</entry>\n<entry name=\" \">x</entry>\n</texts>", Path);

        Assert.Equal(1, table.Count);
        Assert.True(table.TryGetText("A", out var text));
        Assert.Equal("new", text);
        Assert.Equal(
            [
                "Language table Languages/UK_Texts has an entry without a key on line 2; it is skipped",
                "Language table Languages/UK_Texts holds the key \"A\" again on line 4; the later text is used",
                "Language table Languages/UK_Texts has an entry without a key on line 5; it is skipped",
            ],
            log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Spaces go from inside a key as well as from its ends, and a key made only of such characters
    /// becomes the empty string.
    /// </summary>
    [Theory]
    [InlineData("Plain_Key", "Plain_Key")]
    [InlineData(" UI Intro\tTitle\r\n\0", "UIIntroTitle")]
    [InlineData(" \t\n", "")]
    public void Cleaning_a_key_removes_spaces_line_breaks_tabs_and_nuls(string key, string clean) =>
        Assert.Equal(clean, LanguageTable.CleanKey(key));
}

using System.Globalization;
using System.Xml;
using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>
/// The texts of one language and sheet. Every element named "entry" holds one text: its first attribute
/// is the key, its content the text (trimmed, with the five predefined entities decoded). The content is
/// taken as markup, so "&lt;br&gt;" and inline tags reach the text as written.
/// </summary>
public sealed class LanguageTable
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // Tables are plain data: a document type could pull in outside files or expand without end.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    private readonly Dictionary<string, string> texts;

    private LanguageTable(string resourcePath, Dictionary<string, string> texts)
    {
        ResourcePath = resourcePath;
        this.texts = texts;
    }

    public string ResourcePath { get; }

    public int Count => texts.Count;

    public IEnumerable<string> Keys => texts.Keys;

    /// <summary>
    /// Reads a table. A table that is not well-formed XML logs an error naming it and yields an empty
    /// table: a half-read table would show some texts in one state of the file and some in another.
    /// </summary>
    public static LanguageTable Parse(string xml, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(xml);
        ArgumentNullException.ThrowIfNull(resourcePath);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var warnings = new List<string>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings);
            var lines = (IXmlLineInfo)reader;
            reader.Read();
            while (!reader.EOF)
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "entry")
                {
                    reader.Read();
                    continue;
                }
                var line = lines.LineNumber;
                var key = reader.MoveToFirstAttribute() ? CleanKey(reader.Value) : string.Empty;
                reader.MoveToElement();
                // Leaves the reader after the entry's end tag.
                var text = DecodeEntities(reader.ReadInnerXml().Trim());
                if (key.Length == 0)
                {
                    warnings.Add(string.Create(CultureInfo.InvariantCulture, $"Language table {resourcePath} has an entry without a key on line {line}; it is skipped"));
                    continue;
                }
                if (!texts.TryAdd(key, text))
                {
                    warnings.Add(string.Create(CultureInfo.InvariantCulture, $"Language table {resourcePath} holds the key \"{key}\" again on line {line}; the later text is used"));
                    texts[key] = text;
                }
            }
        }
        catch (XmlException e)
        {
            Log.Error($"Language table {resourcePath} is not well-formed XML: {e.Message} Nothing was loaded from it.");
            return new LanguageTable(resourcePath, new Dictionary<string, string>(StringComparer.Ordinal));
        }

        foreach (var warning in warnings)
            Log.Warning(warning);
        return new LanguageTable(resourcePath, texts);
    }

    /// <summary>Removes spaces, line breaks, tabs and NUL characters, as for keys in tables and lookups.</summary>
    public static string CleanKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.AsSpan().IndexOfAny(" \n\r\t\0") < 0)
            return key;
        return string.Create(key.Length - CountCleaned(key), key, static (span, source) =>
        {
            var n = 0;
            foreach (var c in source)
            {
                if (!IsCleaned(c))
                    span[n++] = c;
            }
        });
    }

    /// <summary>Turns "&amp;apos;", "&amp;quot;", "&amp;gt;", "&amp;lt;" and, last, "&amp;amp;" into their characters.</summary>
    public static string DecodeEntities(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('&', StringComparison.Ordinal))
            return text;
        // "&amp;" goes last, so "&amp;lt;" stays the four characters "&lt;" as the author wrote them.
        return text
            .Replace("&apos;", "'", StringComparison.Ordinal)
            .Replace("&quot;", "\"", StringComparison.Ordinal)
            .Replace("&gt;", ">", StringComparison.Ordinal)
            .Replace("&lt;", "<", StringComparison.Ordinal)
            .Replace("&amp;", "&", StringComparison.Ordinal);
    }

    public bool TryGetText(string cleanKey, out string text) => texts.TryGetValue(cleanKey, out text!);

    private static int CountCleaned(string key)
    {
        var n = 0;
        foreach (var c in key)
        {
            if (IsCleaned(c))
                n++;
        }
        return n;
    }

    private static bool IsCleaned(char c) => c is ' ' or '\n' or '\r' or '\t' or '\0';
}

/*
 * Converts a save's integer and text values, with its save time and played time, to one JSON text
 * and back. Write streams both dictionaries as arrays of key/value objects. TryRead goes the other
 * way: it parses the text, insists on a usable save time, then fills a Contents from the two
 * arrays through Entries. Plain reduces a JSON value to text, so numbers are accepted bare or
 * quoted. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CardSight.App;

/// <summary>
/// The cloud document's text form: members "int_data", "string_data", "save_time", "played_time" in
/// this order, written without spaces or line breaks, and read leniently except for the save time,
/// without which a document cannot be merged.
/// </summary>
internal static class CloudDocument
{
    internal sealed class Contents
    {
        public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
        public long SaveTime { get; set; }
        public int PlayedTime { get; set; }
    }

    public static string Write(Dictionary<string, int> ints, Dictionary<string, string> strings, long saveTime, int playedTime)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray(BaseCloudSave.IntDictionaryJsonKey);
            foreach (var (key, value) in ints)
            {
                w.WriteStartObject();
                w.WriteString(BaseCloudSave.KeyJsonKey, key);
                w.WriteNumber(BaseCloudSave.ValueJsonKey, value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray(BaseCloudSave.StringDictionaryJsonKey);
            foreach (var (key, value) in strings)
            {
                w.WriteStartObject();
                w.WriteString(BaseCloudSave.KeyJsonKey, key);
                w.WriteString(BaseCloudSave.ValueJsonKey, value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Written as quoted text because present-day tick counts exceed 2^53, beyond which a
            // reader holding numbers as doubles would round them.
            w.WriteString(BaseCloudSave.SaveTimeJsonKey, saveTime.ToString(CultureInfo.InvariantCulture));
            w.WriteNumber(BaseCloudSave.PlayedTimeJsonKey, playedTime);
            w.WriteEndObject();
        }
        // The writer must be disposed by now, since that flushes its last bytes. GetBuffer can
        // return an array longer than the content, so Length sets the end.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>False, with the reason, for text that is not a JSON object or has no usable save time.</summary>
    public static bool TryRead(string text, out Contents contents, out string problem)
    {
        // Assigned before any check, so a caller gets an empty object rather than null on failure;
        // nothing is filled in until the save time has passed.
        contents = new Contents();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            problem = "it is not JSON";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }
            // NumberStyles.None admits digits only, so "-5", " 5" and 1e3 are refused. The upper
            // bound keeps the value within what a DateTime can hold.
            if (!root.TryGetProperty(BaseCloudSave.SaveTimeJsonKey, out var saveTime)
                || !long.TryParse(Plain(saveTime), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
                || ticks > DateTime.MaxValue.Ticks)
            {
                problem = $"\"{BaseCloudSave.SaveTimeJsonKey}\" is missing or not a time";
                return false;
            }
            contents.SaveTime = ticks;
            if (root.TryGetProperty(BaseCloudSave.PlayedTimeJsonKey, out var played)) contents.PlayedTime = ToInt(played);
            // The indexer lets a later entry replace an earlier one with the same key, where Add
            // would throw.
            foreach (var (key, value) in Entries(root, BaseCloudSave.IntDictionaryJsonKey)) contents.Ints[key] = ToInt(value);
            foreach (var (key, value) in Entries(root, BaseCloudSave.StringDictionaryJsonKey)) contents.Strings[key] = Unquoted(value);
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Runs lazily over the parsed document, so it must be enumerated before that document is
    /// disposed. A missing or non-array member yields nothing.
    /// </summary>
    private static IEnumerable<(string Key, JsonElement Value)> Entries(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array) yield break;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) continue;
            if (!entry.TryGetProperty(BaseCloudSave.KeyJsonKey, out var key)) continue;
            // The result is ignored on purpose: an absent value stays Undefined, which reads as 0
            // or as empty text, and the key is still kept.
            entry.TryGetProperty(BaseCloudSave.ValueJsonKey, out var value);
            yield return (Unquoted(key), value);
        }
    }

    private static string Plain(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Undefined => string.Empty,
        _ => e.GetRawText(),
    };

    // Keys and texts are taken with every double-quote character removed, as the document's readers always have.
    private static string Unquoted(JsonElement e) => Plain(e).Replace("\"", string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// Both 12 and "12" give 12; 1.5, true and the out-of-range 3000000000 give 0.
    /// </summary>
    private static int ToInt(JsonElement e) =>
        int.TryParse(Plain(e), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

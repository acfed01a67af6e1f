/*
 * Turns event parameters into JSON text and back, and builds the upload body. WriteStored and
 * ReadStored are a pair: the key beside each value ("i", "d" or "s") records its kind, so a change
 * to one needs the same change in the other, and rows already stored must stay readable.
 * WriteBatch and WriteParametersObject go one way and share WriteValue, which drops the kind and
 * makes each parameter a plain name and value. Both forms send doubles through WriteDouble, whose
 * text for non-finite values ReadDouble turns back into numbers. The class keeps no mutable state;
 * WriteStored works in a buffer its caller supplies.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CardSight.Analytics;

/// <summary>
/// The two JSON forms of events: the typed form kept in the outbox (so a double stays a double after a
/// restart) and the plain form posted to the collector.
/// </summary>
internal static class EventJson
{
    /// <summary>
    /// Written and recognised as this exact text, which lets both directions skip the JSON
    /// machinery for an event without parameters.
    /// </summary>
    public const string NoParameters = "[]";

    /// <summary>
    /// With validation off the writer does not check nesting, so WriteStored itself must pair each
    /// start call with its end call.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { SkipValidation = true };

    // The support line is read in a terminal, not embedded in a page: letters stay letters ("Привет",
    // not "\u041F…") and only what JSON itself requires is escaped.
    private static readonly JsonWriterOptions ReadableOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Outbox form: [{"n":name,"i":long}|{"n":name,"d":double}|{"n":name,"s":string}, …].</summary>
    public static string WriteStored(ReadOnlySpan<AnalyticsParameter> parameters, ArrayBufferWriter<byte> buffer)
    {
        if (parameters.IsEmpty)
            return NoParameters;
        // The caller's buffer is reused, so leftovers of the previous event are dropped first; two
        // calls must not share one buffer at the same time.
        buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartArray();
            foreach (var parameter in parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("n", parameter.Name);
                switch (parameter.Kind)
                {
                    case AnalyticsParameterKind.Integral:
                        writer.WriteNumber("i", parameter.IntegerValue);
                        break;
                    case AnalyticsParameterKind.FloatingPoint:
                        WriteDouble(writer, "d", parameter.DoubleValue);
                        break;
                    // Text lands here, and so would a kind added to the enum without its own case.
                    default:
                        writer.WriteString("s", parameter.StringValue);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        // Read after the using block has ended, because disposing the writer flushes its last
        // bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Rebuilds the parameters in stored order. Malformed JSON, or an item with none of the three
    /// value keys, throws instead of being skipped.
    /// </summary>
    public static AnalyticsParameter[] ReadStored(string json)
    {
        if (json == NoParameters)
            return [];
        using var document = JsonDocument.Parse(json);
        var result = new AnalyticsParameter[document.RootElement.GetArrayLength()];
        var index = 0;
        foreach (var item in document.RootElement.EnumerateArray())
        {
            var name = item.GetProperty("n").GetString()!;
            // The key decides the kind, not the look of the number: 3.0 is stored as
            // {"n":"x","d":3} and still comes back as a double.
            if (item.TryGetProperty("i", out var integer))
                result[index++] = new AnalyticsParameter(name, integer.GetInt64());
            else if (item.TryGetProperty("d", out var number))
                result[index++] = new AnalyticsParameter(name, ReadDouble(number));
            else
                result[index++] = new AnalyticsParameter(name, item.GetProperty("s").GetString()!);
        }
        return result;
    }

    /// <summary>
    /// Upload form: {"events":[{"id":…,"name":…,"time":"…Z","params":{name: value, …}}, …]}.
    /// </summary>
    public static byte[] WriteBatch(IReadOnlyList<AnalyticsEvent> events)
    {
        // 256 bytes per event is a starting size and the buffer grows past it; the Max matters for
        // an empty list, since ArrayBufferWriter rejects a capacity of 0.
        var buffer = new ArrayBufferWriter<byte>(256 * Math.Max(1, events.Count));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("events");
            foreach (var e in events)
            {
                writer.WriteStartObject();
                writer.WriteString("id", e.Id);
                writer.WriteString("name", e.Name);
                writer.WriteString("time", FormatTime(e.Time));
                writer.WriteStartObject("params");
                foreach (var parameter in e.Parameters)
                    WriteValue(writer, parameter);
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Plain object of an event's parameters, as support reads them: {"screen_name":"MainMenu"}.</summary>
    public static string WriteParametersObject(IReadOnlyList<AnalyticsParameter> parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, ReadableOptions))
        {
            writer.WriteStartObject();
            foreach (var parameter in parameters)
                WriteValue(writer, parameter);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Converts to UTC first and cuts, not rounds, to milliseconds: 14:30:00.1239 at +02:00 gives
    /// 12:30:00.123Z.
    /// </summary>
    public static string FormatTime(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The kind is lost here: integer 3 and double 3.0 both become 3.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, AnalyticsParameter parameter)
    {
        switch (parameter.Kind)
        {
            case AnalyticsParameterKind.Integral:
                writer.WriteNumber(parameter.Name, parameter.IntegerValue);
                break;
            case AnalyticsParameterKind.FloatingPoint:
                WriteDouble(writer, parameter.Name, parameter.DoubleValue);
                break;
            default:
                writer.WriteString(parameter.Name, parameter.StringValue);
                break;
        }
    }

    // JSON has no NaN or infinities; they travel as their names rather than failing the whole event.
    private static void WriteDouble(Utf8JsonWriter writer, string name, double value)
    {
        // WriteNumber throws on a non-finite value, so those go out as the strings "NaN",
        // "Infinity" and "-Infinity".
        if (double.IsFinite(value))
            writer.WriteNumber(name, value);
        else
            writer.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A string under "d" is one of the names WriteDouble wrote; the invariant culture on both
    /// sides keeps them matching whatever the user's locale.
    /// </summary>
    private static double ReadDouble(JsonElement element) =>
        element.ValueKind == JsonValueKind.String
            ? double.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : element.GetDouble();
}

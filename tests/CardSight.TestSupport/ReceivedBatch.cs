/*
 * Turns a captured loopback HTTP request into a record of its request line, content type, chosen
 * status and events, the events being read out of the JSON body.
 */
using System.Text.Json;

namespace CardSight.TestSupport;

/// <summary>One request the collector received, with the answer it chose.</summary>
public sealed record ReceivedBatch(string RequestLine, string ContentType, int Status, IReadOnlyList<ReceivedEvent> Events)
{
    public static ReceivedBatch Parse(LoopbackHttpServer.Request request, int status)
    {
        ArgumentNullException.ThrowIfNull(request);
        var contentType = request.Headers.TryGetValue("Content-Type", out var type) ? type : "";
        using var document = JsonDocument.Parse(request.Body);
        // ToArray runs the query while the document is still open; a lazy sequence would later
        // read elements of a disposed JsonDocument.
        var events = document.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => new ReceivedEvent(
                e.GetProperty("id").GetGuid(),
                e.GetProperty("name").GetString()!,
                e.GetProperty("time").GetString()!,
                e.GetProperty("params").GetRawText()))
            .ToArray();
        return new ReceivedBatch($"{request.Method} {request.Path} HTTP/1.1", contentType, status, events);
    }
}

using System.Text.Json;

namespace CardSight.TestSupport;

/// <summary>One request the collector received, with the answer it chose.</summary>
public sealed record ReceivedBatch(string RequestLine, string ContentType, int Status, IReadOnlyList<ReceivedEvent> Events)
{
    public static ReceivedBatch Parse(string head, byte[] body, int status)
    {
        var lines = head.Split("\r\n");
        var contentType = lines.FirstOrDefault(l => l.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))?["Content-Type:".Length..].Trim() ?? "";
        using var document = JsonDocument.Parse(body);
        var events = document.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => new ReceivedEvent(
                e.GetProperty("id").GetGuid(),
                e.GetProperty("name").GetString()!,
                e.GetProperty("time").GetString()!,
                e.GetProperty("params").GetRawText()))
            .ToArray();
        return new ReceivedBatch(lines[0], contentType, status, events);
    }
}

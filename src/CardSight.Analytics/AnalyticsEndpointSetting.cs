using System.Net;
using System.Text.Json;

namespace CardSight.Analytics;

/// <summary>
/// The upload address as the user configured it: the environment variable wins over the settings file
/// "analytics.json" ({"endpoint": "https://…"}) in the data folder. There is no built-in address: with
/// neither, events stay in the outbox. The address itself never appears in an error text, since a
/// collector's address often carries its key.
/// </summary>
public sealed class AnalyticsEndpointSetting
{
    public const string EnvironmentVariable = "CARDSIGHT_ANALYTICS_ENDPOINT";
    public const string FileName = "analytics.json";
    public const string EndpointProperty = "endpoint";

    private AnalyticsEndpointSetting(Uri? endpoint, string? source, string? error)
    {
        Endpoint = endpoint;
        Source = source;
        Error = error;
    }

    /// <summary>The usable address, or null when none is configured or the configured one was refused.</summary>
    public Uri? Endpoint { get; }

    /// <summary>Where the setting came from (the variable's name or the file's path), or null when unset.</summary>
    public string? Source { get; }

    /// <summary>Why the configured value was refused, or null.</summary>
    public string? Error { get; }

    /// <param name="settingsFolder">The data folder that may hold <see cref="FileName"/>.</param>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    public static AnalyticsEndpointSetting Resolve(string settingsFolder, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(settingsFolder);
        environment ??= Environment.GetEnvironmentVariable;

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return FromText(fromEnvironment.Trim(), EnvironmentVariable);

        var file = Path.Combine(settingsFolder, FileName);
        if (!File.Exists(file))
            return new AnalyticsEndpointSetting(null, null, null);

        string? value;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(EndpointProperty, out var property))
                return new AnalyticsEndpointSetting(null, file, $"Analytics settings {file} has no \"{EndpointProperty}\" property; uploads are off.");
            if (property.ValueKind == JsonValueKind.Null)
                return new AnalyticsEndpointSetting(null, file, null);
            if (property.ValueKind != JsonValueKind.String)
                return new AnalyticsEndpointSetting(null, file, $"Analytics settings {file}: \"{EndpointProperty}\" must be a string; uploads are off.");
            value = property.GetString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new AnalyticsEndpointSetting(null, file, $"Analytics settings {file} cannot be read: {e.Message}; uploads are off.");
        }

        return string.IsNullOrWhiteSpace(value)
            ? new AnalyticsEndpointSetting(null, file, null)
            : FromText(value.Trim(), file);
    }

    /// <summary>
    /// Whether events may be sent to <paramref name="endpoint"/>: https anywhere, plain http only to this
    /// machine (test collectors), since events travel in the clear otherwise.
    /// </summary>
    public static bool Check(Uri endpoint, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        if (!endpoint.IsAbsoluteUri)
        {
            reason = "is not an absolute address";
            return false;
        }
        if (endpoint.Scheme == Uri.UriSchemeHttps)
        {
            reason = null;
            return true;
        }
        if (endpoint.Scheme == Uri.UriSchemeHttp && IsLoopback(endpoint))
        {
            reason = null;
            return true;
        }
        reason = endpoint.Scheme == Uri.UriSchemeHttp
            ? "uses plain http to another machine (only https is allowed, http only to a loopback address)"
            : "is not an https address";
        return false;
    }

    private static AnalyticsEndpointSetting FromText(string text, string source)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
            return new AnalyticsEndpointSetting(null, source, $"Analytics endpoint from {source} is not an absolute address; uploads are off.");
        if (!Check(uri, out var reason))
            return new AnalyticsEndpointSetting(null, source, $"Analytics endpoint from {source} {reason}; uploads are off.");
        return new AnalyticsEndpointSetting(uri, source, null);
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
}

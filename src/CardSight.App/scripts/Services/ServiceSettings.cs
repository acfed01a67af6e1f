using System.Text.Json;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The addresses and keys of outside services, as the user configured them: a string property of
/// "services.json" in the data folder, overridden by the environment variable "CARDSIGHT_" followed by
/// the setting's name in capitals. Nothing is built in; an absent setting is null. Values are never
/// logged, since addresses and keys of outside services often carry credentials.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    public const string EnvironmentPrefix = "CARDSIGHT_";

    private readonly Dictionary<string, string> values;
    private readonly Func<string, string?> environment;

    private ServiceSettings(Dictionary<string, string> values, Func<string, string?> environment)
    {
        this.values = values;
        this.environment = environment;
    }

    /// <summary>No file and no environment: every setting absent.</summary>
    public static ServiceSettings Empty { get; } = new(new Dictionary<string, string>(StringComparer.Ordinal), static _ => null);

    public static string EnvironmentVariableOf(string name) => EnvironmentPrefix + name.ToUpperInvariant();

    /// <summary>
    /// Reads the file of <paramref name="dataFolder"/> once. A file that cannot be read or is not a JSON
    /// object is reported with one error line naming it, and counts as empty; a property that is not a
    /// string is reported and skipped, the others kept.
    /// </summary>
    public static ServiceSettings Load(string dataFolder, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.Combine(dataFolder, FileName);
        if (dataFolder.Length > 0 && File.Exists(file))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"Service settings {file} is not a JSON object; no service is configured from it");
                }
                else
                {
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (property.Value.ValueKind == JsonValueKind.String) read[property.Name] = property.Value.GetString()!;
                        else if (property.Value.ValueKind != JsonValueKind.Null)
                            Log.Error($"Service settings {file}: \"{property.Name}\" must be a string; it is ignored");
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Service settings {file} cannot be read ({e.GetType().Name}); no service is configured from it");
            }
        }
        return new ServiceSettings(read, environment ?? Environment.GetEnvironmentVariable);
    }

    /// <summary>The configured value, or null when neither the environment nor the file sets a non-blank one.</summary>
    public string? Get(string name)
    {
        var fromEnvironment = environment(EnvironmentVariableOf(name));
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        return values.TryGetValue(name, out var v) && !string.IsNullOrWhiteSpace(v) ? v.Trim() : null;
    }
}

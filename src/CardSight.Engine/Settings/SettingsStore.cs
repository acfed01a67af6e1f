using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardSight.Engine;

/// <summary>
/// The persistent key-value store: integer, float and string values under string keys, in
/// "settings.json" of the data folder. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, so a crash mid-save leaves the previous file whole. A file that
/// cannot be read is kept aside (never overwritten) and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;

    public SettingsStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>True when a value changed since the last save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return dirty; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new StoredValue(ValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new StoredValue(ValueKind.String, 0, 0, value ?? string.Empty));

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) dirty = true;
            values.Clear();
        }
    }

    /// <summary>Every key with its kind and value as text, sorted, for support tools.</summary>
    public IReadOnlyList<(string Key, string Kind, string Value)> List()
    {
        lock (gate)
        {
            return values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
                .Select(kv => (kv.Key, kv.Value.Kind.ToString().ToLowerInvariant(), kv.Value.ToText()))
                .ToArray();
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    public void Save()
    {
        string json;
        lock (gate)
        {
            var root = new JsonObject();
            foreach (var kv in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                root[kv.Key] = kv.Value.Kind switch
                {
                    ValueKind.Int => new JsonObject { ["int"] = kv.Value.Int },
                    ValueKind.Float => new JsonObject { ["float"] = kv.Value.Float },
                    _ => new JsonObject { ["string"] = kv.Value.String },
                };
            }
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            dirty = false;
        }
        AtomicFile.WriteAllText(FilePath, json);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (IOException e)
        {
            Log.Error($"Settings file {FilePath} could not be read: {e.Message}");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1)
                    throw new JsonException($"the value of '{key}' is not one of {{\"int\": n}}, {{\"float\": x}}, {{\"string\": s}}");
                var (kind, v) = o.First();
                values[key] = kind switch
                {
                    "int" => new StoredValue(ValueKind.Int, v!.GetValue<int>(), 0, null),
                    "float" => new StoredValue(ValueKind.Float, 0, v!.GetValue<float>(), null),
                    "string" => new StoredValue(ValueKind.String, 0, 0, v!.GetValue<string>()),
                    _ => throw new JsonException($"'{key}' has the unknown kind '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Error($"Settings file {FilePath} is damaged ({e.Message}); kept it as {aside} and started with empty settings");
            }
            catch (IOException moveError)
            {
                Log.Error($"Settings file {FilePath} is damaged ({e.Message}) and could not be kept aside ({moveError.Message}); started with empty settings");
            }
        }
    }

    private enum ValueKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct StoredValue(ValueKind Kind, int Int, float Float, string? String)
    {
        public string ToText() => Kind switch
        {
            ValueKind.Int => Int.ToString(CultureInfo.InvariantCulture),
            ValueKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
            _ => String ?? string.Empty,
        };
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardSight.Engine;

/// <summary>
/// The persistent key-value store: integer, float and string values under string keys, in
/// "settings.json" of the data folder. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, so a crash mid-save leaves the previous file whole. A file that
/// cannot be parsed is kept aside (never overwritten) and the store starts empty; entries that
/// cannot be read are dropped one by one and the original is copied aside; a file that cannot be
/// read at all turns saving off for the run, so it is never replaced by an empty store.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;
    private string? savingOff;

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

    /// <summary>Why saves are refused for this run, or null when they are not.</summary>
    public string? SavingOffReason
    {
        get { lock (gate) return savingOff; }
    }

    /// <summary>Turns saving off for the rest of the run (the file belongs to someone else now).</summary>
    public void TurnSavingOff(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        lock (gate) savingOff ??= reason;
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

    /// <summary>
    /// Stores a float. Infinity and NaN have no JSON form: one would make every later save fail, so
    /// such a value is refused with an error line and the previous value stays.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Settings: refused {value} for '{key}': only finite numbers can be stored; the previous value stays"));
            return;
        }
        Set(key, new StoredValue(ValueKind.Float, 0, value, null));
    }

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

    /// <summary>
    /// Writes the store to disk. A failure (a full disk, a read-only folder, saving turned off) is one
    /// error line and false: callers are game commands, and no failure of the disk may stop them.
    /// </summary>
    public bool Save()
    {
        if (TrySave(out var error)) return true;
        Log.Error(error);
        return false;
    }

    /// <summary>Writes the store to disk; on failure gives the reason as one line and changes nothing on disk.</summary>
    public bool TrySave(out string error)
    {
        string json;
        lock (gate)
        {
            if (savingOff != null)
            {
                error = $"Settings were not saved to {FilePath}: {savingOff}";
                return false;
            }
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
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Settings could not be saved to {FilePath}: {OneLine(e.Message)}";
            return false;
        }
        lock (gate) dirty = false;
        error = string.Empty;
        return true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty store saved over a file we merely could not read would destroy it.
            savingOff = $"{FileName} could not be read at start";
            Log.Error($"Settings file {FilePath} could not be read ({OneLine(e.Message)}); running with empty settings, which are not saved this run");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            SetAside($"not JSON: {OneLine(e.Message)}");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside("the top level is not an object");
                return;
            }
            var problems = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var key = property.Name;
                if (values.ContainsKey(key))
                {
                    problems++;
                    Log.Warning($"Settings file {FilePath} holds '{key}' more than once; the last value is used");
                }
                if (TryRead(property.Value, out var value, out var reason))
                {
                    values[key] = value;
                }
                else
                {
                    problems++;
                    values.Remove(key);
                    Log.Error($"Settings file {FilePath}: dropped '{key}': {reason}");
                }
            }
            if (problems > 0)
            {
                // The file loses those entries at the next save; the copy keeps them for whoever looks.
                dirty = true;
                var aside = KeepCopy(move: false, out var copyError);
                Log.Error(aside != null
                    ? $"Settings file {FilePath} is damaged ({problems} unreadable or repeated entries); kept a copy as {aside} and loaded the rest"
                    : $"Settings file {FilePath} is damaged ({problems} unreadable or repeated entries) and no copy could be kept ({copyError}); loaded the rest");
            }
        }
    }

    private static bool TryRead(JsonElement node, out StoredValue value, out string reason)
    {
        value = default;
        if (node.ValueKind != JsonValueKind.Object || node.GetPropertyCount() != 1)
        {
            reason = "the value is not one of {\"int\": n}, {\"float\": x}, {\"string\": s}";
            return false;
        }
        var only = node.EnumerateObject().First();
        switch (only.Name)
        {
            case "int":
                if (only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetInt32(out var i))
                {
                    value = new StoredValue(ValueKind.Int, i, 0, null);
                    reason = string.Empty;
                    return true;
                }
                reason = $"{only.Value.GetRawText()} is not a 32-bit whole number";
                return false;
            case "float":
                if (only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetDouble(out var d) && float.IsFinite((float)d))
                {
                    value = new StoredValue(ValueKind.Float, 0, (float)d, null);
                    reason = string.Empty;
                    return true;
                }
                reason = $"{only.Value.GetRawText()} is not a finite float";
                return false;
            case "string":
                if (only.Value.ValueKind == JsonValueKind.String)
                {
                    value = new StoredValue(ValueKind.String, 0, 0, only.Value.GetString());
                    reason = string.Empty;
                    return true;
                }
                reason = $"{only.Value.GetRawText()} is not a string";
                return false;
            default:
                reason = $"unknown kind '{only.Name}'";
                return false;
        }
    }

    private void SetAside(string why)
    {
        values.Clear();
        var aside = KeepCopy(move: true, out var moveError);
        if (aside != null)
            Log.Error($"Settings file {FilePath} is damaged ({why}); kept it as {aside} and started with empty settings");
        else
        {
            savingOff = $"the damaged {FileName} could not be kept aside";
            Log.Error($"Settings file {FilePath} is damaged ({why}) and could not be kept aside ({moveError}); running with empty settings, which are not saved this run");
        }
    }

    /// <summary>
    /// Moves or copies the file to a name no earlier set-aside can have taken: the time to the
    /// millisecond, and a counter when two land in the same millisecond.
    /// </summary>
    private string? KeepCopy(bool move, out string error)
    {
        var stem = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        error = string.Empty;
        for (var n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (move) File.Move(FilePath, aside, overwrite: false);
                else File.Copy(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the look and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = OneLine(e.Message);
                return null;
            }
        }
        error = "every set-aside name is taken";
        return null;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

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

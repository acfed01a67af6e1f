/*
 * Keeps int and string values in two dictionaries and moves them between a JSON document in
 * Settings, separate Settings keys and a cloud store reached by the subclass. The constructor
 * loads the local document; setting Executor starts three routines and calls Init. Changes raise
 * _isCorrupted, which makes CopyWriter save locally; that save clears _isLastDataSended, which
 * makes Uploader call TrySaveCloudData. The subclass reports a download through OnCloudDataLoaded
 * or OnCloudDataFailLoad, and a finished upload through OnCloudDataSended.
 */
using System.Collections;
using System.Globalization;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// The engine behind every cloud-save variant: the in-memory copy of the values written through
/// <see cref="CloudPrefs"/>, its local document in the settings store, the play timer, the copy writer,
/// the uploader and the merge with the document found in the cloud store. A variant supplies only the
/// transport (<see cref="Init"/> and <see cref="TrySaveCloudData"/>).
/// </summary>
public abstract class BaseCloudSave : ICloudSave
{
    public const string LocalDataPrefsKey = "last_cloud_local";
    public const string SendedToCloudTimePrefsKey = "sended_to_cloud_time";
    public const string TimerPrefsKey = "played_time";
    public const string IntDictionaryJsonKey = "int_data";
    public const string StringDictionaryJsonKey = "string_data";
    public const string KeyJsonKey = "key";
    public const string ValueJsonKey = "value";
    public const string SaveTimeJsonKey = "save_time";
    public const string PlayedTimeJsonKey = "played_time";
    public const float WaitForCloudSyncTime = 10.0f;

    private static readonly WaitForSecondsRealtime PlayTimerStep = new(5f);
    private static readonly WaitForSeconds UploadWait = new(WaitForCloudSyncTime);

    private IExecutor? _executor;

    protected readonly Dictionary<string, int> _savedIntValues = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> _savedStringValues = new(StringComparer.Ordinal);
    /// <summary>
    /// Save time of the document last loaded or created here; the merge and the upload confirmation
    /// compare against it.
    /// </summary>
    protected DateTime _savedDateTime = DateTime.MinValue;
    protected int _savedPlayedTime;
    /// <summary>
    /// Means that the dictionaries hold changes not yet written to the local document, not that
    /// data is damaged.
    /// </summary>
    protected bool _isCorrupted;
    /// <summary>
    /// Starts true, so Uploader stays idle until a local save, a failed cloud load or the merge
    /// clears it.
    /// </summary>
    protected bool _isLastDataSended = true;
    protected int _playedTime;

    protected BaseCloudSave()
    {
        // Runs before dispatcher and Executor are injected, so LoadLocal must not use either.
        LoadLocal();
    }

    [Inject]
    public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>Setting the executor starts the engine: play timer, copy writer, uploader, then the variant.</summary>
    [Inject]
    public IExecutor Executor
    {
        get => _executor!;
        set
        {
            // A variant's Init may use dispatcher, as AndroidCloudSave's does, so dispatcher has
            // to be set before this property. Each assignment starts another set of routines.
            _executor = value;
            _executor.Execute(PlayTimer());
            _executor.Execute(CopyWriter());
            _executor.Execute(Uploader());
            Init();
        }
    }

    /// <summary>The device's local date and time; a seam for tests, which need save times they choose.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    public abstract void Init();

    public abstract void TrySaveCloudData(string json, DateTime dateTime);

    public void SetIntValue(string key, int value)
    {
        // Writing the value already held leaves the flag alone, so it causes no save and no
        // upload.
        if (_savedIntValues.TryGetValue(key, out var held) && held == value) return;
        _savedIntValues[key] = value;
        _isCorrupted = true;
    }

    public void SetStringValue(string key, string value)
    {
        if (_savedStringValues.TryGetValue(key, out var held) && string.Equals(held, value, StringComparison.Ordinal)) return;
        _savedStringValues[key] = value;
        _isCorrupted = true;
    }

    public int GetIntValue(string key, int defaulValue = 0) => _savedIntValues.TryGetValue(key, out var v) ? v : defaulValue;

    public string? GetStringValue(string key, string? defaultValue = "") => _savedStringValues.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _savedIntValues.ContainsKey(key) || _savedStringValues.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // The same key can sit in both dictionaries, so both are tried.
        if (_savedIntValues.Remove(key)) _isCorrupted = true;
        if (_savedStringValues.Remove(key)) _isCorrupted = true;
    }

    public void DeleteAll()
    {
        if (_savedIntValues.Count > 0)
        {
            _savedIntValues.Clear();
            _isCorrupted = true;
        }
        if (_savedStringValues.Count > 0)
        {
            _savedStringValues.Clear();
            _isCorrupted = true;
        }
        // The flag may also come from an earlier change that is still unsaved. When it is set, the
        // emptied copy is saved and offered for upload at once, without waiting for the routines.
        if (!_isCorrupted) return;
        var json = SaveLocal();
        TrySaveCloudData(json, _savedDateTime);
    }

    /// <summary>Writes the copy as the local document and returns it; the cloud no longer holds the latest.</summary>
    public string SaveLocal()
    {
        var json = CreateJSON(_savedIntValues, _savedStringValues);
        Settings.SetString(LocalDataPrefsKey, json);
        Settings.Save();
        _isCorrupted = false;
        _isLastDataSended = false;
        return json;
    }

    public string CreateJSON(Dictionary<string, int> intData, Dictionary<string, string> stringData)
    {
        // Creating a document also stamps this field. Callers hand the same field to
        // TrySaveCloudData, so they must read it after this has run for the time to match the one
        // inside the JSON.
        _savedDateTime = Now();
        _savedPlayedTime = _playedTime;
        return CloudDocument.Write(intData, stringData, _savedDateTime.Ticks, _savedPlayedTime);
    }

    public void LoadLocal()
    {
        if (!Settings.HasKey(LocalDataPrefsKey)) return;
        var text = Settings.GetString(LocalDataPrefsKey, string.Empty);
        if (!CloudDocument.TryRead(text, out var document, out var problem))
        {
            SetLocalDocumentAside(text, problem);
            return;
        }
        // The dictionaries now equal the stored document, so _isCorrupted is left alone and
        // CopyWriter has nothing to write.
        Replace(_savedIntValues, document.Ints);
        Replace(_savedStringValues, document.Strings);
        _savedDateTime = new DateTime(document.SaveTime);
        _savedPlayedTime = document.PlayedTime;
    }

    public void OnCloudDataLoaded(string cloudJson)
    {
        SynDataWhisCloud(cloudJson);
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_EndCloudSync));
    }

    public void OnCloudDataFailLoad()
    {
        // With no cloud document to compare against, the local one counts as unsent and Uploader
        // offers it on its next round.
        _isLastDataSended = false;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_EndCloudSync));
    }

    public void OnCloudDataSended(DateTime saveTime)
    {
        Settings.SetString(SendedToCloudTimePrefsKey, saveTime.Ticks.ToString(CultureInfo.InvariantCulture));
        Settings.Save();
        // A save made while this upload was under way has stamped another time; the flag then
        // stays false and the newer document is still sent.
        if (saveTime == _savedDateTime) _isLastDataSended = true;
    }

    public void SaveToPlayerPrefs()
    {
        foreach (var (key, value) in _savedIntValues) Settings.SetInt(key, value);
        foreach (var (key, value) in _savedStringValues) Settings.SetString(key, value);
        Settings.Save();
    }

    /// <summary>
    /// True after the load found a document in the cloud store that cannot be read: it is left as it is,
    /// for the machine that can read it or for the user to repair, so this run never uploads over it.
    /// </summary>
    protected bool IsCloudDocumentUnreadable { get; private set; }

    public void SynDataWhisCloud(string cloudJson)
    {
        if (!CloudDocument.TryRead(cloudJson, out var cloud, out var problem))
        {
            IsCloudDocumentUnreadable = true;
            Log.Error($"Cloud save: the document in the cloud store cannot be read ({problem}); it is not merged and is left in place");
            return;
        }
        var recorded = Settings.GetString(SendedToCloudTimePrefsKey, string.Empty);
        // The cloud wins conflicts if its save time is past the recorded one, or if no readable
        // time is recorded. With 100 recorded, a cloud time of 100 keeps the local values, while
        // 150 lets the cloud's replace them.
        var newer = !long.TryParse(recorded, NumberStyles.Integer, CultureInfo.InvariantCulture, out var recordedTicks)
            || cloud.SaveTime > recordedTicks;
        if (SyncDataDictionary(_savedIntValues, cloud.Ints, newer)) _isCorrupted = true;
        if (SyncDataDictionary(_savedStringValues, cloud.Strings, newer)) _isCorrupted = true;
        if (newer)
        {
            // The cloud's total replaces the local one; the two are not added together.
            _playedTime = cloud.PlayedTime + 5;
            Settings.SetInt(TimerPrefsKey, _playedTime);
        }
        // The flag stays set here, so CopyWriter's next pass writes the merged values as the local
        // document with a new save time.
        if (_isCorrupted)
        {
            SaveToPlayerPrefs();
            _isLastDataSended = false;
        }
        // Recording this time makes the same document count as not newer at the next sync, so
        // local edits made in between survive.
        Settings.SetString(SendedToCloudTimePrefsKey, cloud.SaveTime.ToString(CultureInfo.InvariantCulture));
        Settings.Save();
        // Covers a merge that changed nothing although the local document is later, such as when
        // an earlier run ended before its upload.
        if (_savedDateTime.Ticks > cloud.SaveTime) _isLastDataSended = false;
    }

    /// <summary>
    /// Keys missing from the target are added in either mode, and its extra keys stay. With {a:1,
    /// b:2} and incoming {b:3, c:4}, overwriting gives {a:1, b:3, c:4}, otherwise {a:1, b:2, c:4};
    /// both return true because c was added.
    /// </summary>
    public static bool SyncDataDictionary<T>(Dictionary<string, T> to, Dictionary<string, T> from, bool overwrite)
    {
        var changed = false;
        foreach (var (key, value) in from)
        {
            if (!to.TryGetValue(key, out var held))
            {
                to[key] = value;
                changed = true;
            }
            else if (overwrite && !EqualityComparer<T>.Default.Equals(held, value))
            {
                to[key] = value;
                changed = true;
            }
        }
        return changed;
    }

    private IEnumerator PlayTimer()
    {
        _playedTime = Settings.GetInt(TimerPrefsKey, 0);
        while (true)
        {
            yield return PlayTimerStep;
            // Time is counted in whole steps, so a step cut short when the run ends is lost.
            _playedTime += 5;
            Settings.SetInt(TimerPrefsKey, _playedTime);
            Settings.Save();
        }
    }

    private IEnumerator CopyWriter()
    {
        yield return null;
        while (true)
        {
            // Checking once a frame gathers several changes into a single save.
            if (_isCorrupted) SaveLocal();
            yield return null;
        }
    }

    private IEnumerator Uploader()
    {
        while (true)
        {
            yield return UploadWait;
            if (_isLastDataSended) continue;
            // Each attempt writes a fresh document with the current time and played total.
            // TrySaveCloudData returns no result, so attempts repeat until OnCloudDataSended
            // raises the flag.
            var json = SaveLocal();
            TrySaveCloudData(json, _savedDateTime);
        }
    }

    private static void Replace<T>(Dictionary<string, T> to, Dictionary<string, T> from)
    {
        to.Clear();
        foreach (var (key, value) in from) to[key] = value;
    }

    // A local document that cannot be read is never merged and never overwritten unseen: it moves to a
    // key of its own, so the user's values can still be recovered from it by hand.
    private static void SetLocalDocumentAside(string text, string problem)
    {
        var aside = $"{LocalDataPrefsKey}.damaged-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfffffff", CultureInfo.InvariantCulture)}";
        var name = aside;
        // A name already taken gets the suffix -2, then -3, so an earlier set-aside copy is not
        // overwritten.
        for (var n = 2; Settings.HasKey(name); n++) name = $"{aside}-{n}";
        Settings.SetString(name, text);
        // Removing the key makes the next LoadLocal return at its first check instead of setting
        // the same text aside again.
        Settings.DeleteKey(LocalDataPrefsKey);
        Settings.Save();
        Log.Error($"Cloud save: the local copy \"{LocalDataPrefsKey}\" cannot be read ({problem}); kept it as \"{name}\" and started from an empty copy");
    }
}

/*
 * Turns sound keys into clip paths through a JSON table and plays the clips near the active audio
 * listener. PlaySFX and PlayBGM resolve a key with GetValue, then hand the path to PlaySFXFile or
 * PlayBGMFile. Effects get a temporary scene object each, and a shared list of end times limits
 * how many copies of one sound overlap. Music reuses one source on the listener's first child,
 * with lastMusic filtering out repeated requests. Volumes come from Settings each time something
 * starts.
 */
using System.Text.Json.Nodes;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Plays effects and the background music by sound key. The sound table (resource "sounds") maps
/// keys to clip paths; "nosound" is silence. A key asked for and missing becomes silent, with one
/// warning.
/// </summary>
public sealed class SFXManager
{
    public static float BaseBGMMusicVolume { get; set; } = 0.5f;

    /// <summary>
    /// With five unfinished plays under one name, a sixth request is dropped until one of them
    /// ends.
    /// </summary>
    private const int MaxPlaysOfOneClip = 5;

    /// <summary>
    /// Grows at run time, because GetValue stores each missing key as "nosound".
    /// </summary>
    public JsonObject jClass;

    public List<sfxEfectdata> sfxEfectstarted = [];

    /// <summary>
    /// Path last given to PlayBGMFile; StopBGM empties it so that the same track can be started
    /// again.
    /// </summary>
    public string lastMusic = string.Empty;

    private SFXManager()
    {
        jClass = ReadTable();
    }

    /// <summary>The manager, made on first use (it reads the sound table of the running host then).</summary>
    public static SFXManager Instance => SFXManagerCreator.instance ??= new SFXManager();

    /// <summary>
    /// The next use of Instance reads the table again, losing keys added at run time and the record
    /// of running effects.
    /// </summary>
    internal static void ForgetInstance() => SFXManagerCreator.instance = null;

    /// <summary>
    /// A missing resource, malformed JSON or a root that is not an object gives an empty table, so
    /// lookups then fall back to "nosound".
    /// </summary>
    private static JsonObject ReadTable()
    {
        try
        {
            var text = Resources.Load<TextAsset>("sounds")?.Text;
            return text != null && JsonNode.Parse(text) is JsonObject o ? o : [];
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }

    public static void PlaySFX(string KeyName, Transform? position = null)
    {
        // Screens closing while the application quits ask for sounds; the listener may be destroyed already.
        if (Application.IsQuitting) return;
        var path = Instance.GetValue(KeyName);
        if (!string.IsNullOrEmpty(path) && path != "nosound") Instance.PlaySFXFile(path, position);
    }

    /// <summary>
    /// A silent key leaves the current music running; only StopBGM or another track ends it.
    /// </summary>
    public static void PlayBGM(string KeyName)
    {
        if (Application.IsQuitting) return;
        var path = Instance.GetValue(KeyName);
        if (!string.IsNullOrEmpty(path) && path != "nosound") Instance.PlayBGMFile(path);
    }

    /// <summary>
    /// Storing the missing key first is what limits the warning to one: a second lookup finds
    /// "nosound" already there. A value that is not a string comes back as its JSON text, so 5
    /// gives "5", and a JSON null gives an empty string.
    /// </summary>
    public string GetValue(string key)
    {
        if (!jClass.ContainsKey(key)) SetValue(key, "nosound");
        return jClass[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : jClass[key]?.ToString() ?? string.Empty;
    }

    public void SetValue(string key, string value)
    {
        // Tested before the assignment, which would itself add the key.
        if (!jClass.ContainsKey(key)) Log.Warning("No such key, creating new one: " + key);
        jClass[key] = value;
    }

    public float GetVolume() => Settings.GetFloat("SFXVolume", 1f);

    public float GetMusicVolume() => Settings.GetFloat("SFXMusicVolume", 1f);

    /// <summary>
    /// Reaches only effects started later, since each copies the volume when it starts.
    /// </summary>
    public void SetVolume(float volume) => Settings.SetFloat("SFXVolume", volume);

    public void SetMusicVolume(float volume)
    {
        Settings.SetFloat("SFXMusicVolume", volume);
        SetBGMvolume(volume);
    }

    /// <summary>
    /// Changes the source without saving the setting; without a listener or a source it does
    /// nothing.
    /// </summary>
    public void SetBGMvolume(float volume)
    {
        var holder = getAudioListener();
        var source = holder?.GetComponentInChildren<AudioSource>(includeInactive: true);
        if (source != null) source.Volume = volume;
    }

    public void PlaySFXFile(string SFXname, Transform? position = null)
    {
        var clip = Resources.Load<AudioClip>(SFXname);
        // Only logged here; the overload called next returns on a null clip.
        if (clip == null) Log.Error("Sound file:" + SFXname + "Not found");
        PlaySFXFile(clip, SFXname, position);
    }

    public void PlaySFXFile(AudioClip? clip, string SFXname = "", Transform? position = null)
    {
        var volume = GetVolume();
        // The name is what the overlap limit counts by, so a clip passed without one is counted
        // under its own name.
        if (string.IsNullOrEmpty(SFXname) && clip != null) SFXname = clip.Name;
        if (clip == null || isEffectPlaying(SFXname, MaxPlaysOfOneClip)) return;
        SceneObject so;
        if (position != null)
        {
            so = new SceneObject("PlaySFX: " + clip.Name);
            so.Transform.Position = position.Position;
            so.Transform.SetParent(position);
        }
        else
        {
            var holder = getAudioListener();
            if (holder == null)
            {
                Log.Error("SFXManager CameraObject = null");
                return;
            }
            so = new SceneObject("PlaySFX: " + clip.Name);
            so.Transform.Position = holder.Position;
            so.Transform.SetParent(holder);
        }
        var source = so.AddComponent<AudioSource>();
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        // The clip length serves twice: it sets how long this play counts towards the limit and
        // when its object is destroyed.
        SetEffectPlaying(SFXname, clip.Length);
        EngineObject.Destroy(so, clip.Length);
    }

    public void PlayBGMFile(string musicName)
    {
        // Asking again for the current track must not restart it.
        if (musicName == lastMusic) return;
        lastMusic = musicName;
        var clip = Resources.Load<AudioClip>(musicName);
        if (clip == null)
        {
            Log.Error("AudioClip " + musicName + " Not Found");
            return;
        }
        var holder = getAudioListener();
        if (holder == null)
        {
            // Also clears lastMusic, set above, so the same request is not filtered out once a
            // listener exists.
            StopBGM();
            Log.Error("SFXManager CameraObject = null");
            return;
        }
        var source = holder.GetComponent<AudioSource>() ?? holder.SceneObject.AddComponent<AudioSource>();
        source.Volume = GetMusicVolume();
        // Two paths can lead to the same clip; it then plays on with only its volume refreshed.
        if (source.Clip != clip)
        {
            source.Stop();
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
    }

    public void StopBGM()
    {
        var holder = getAudioListener();
        var source = holder?.GetComponent<AudioSource>();
        if (source != null)
        {
            source.Stop();
            // With the clip cleared, PlayBGMFile sees a difference and starts even the same track
            // afresh.
            source.Clip = null;
        }
        lastMusic = string.Empty;
    }

    /// <summary>
    /// True means the limit is reached, not merely that the sound is playing. Ended plays are
    /// removed first so that they do not count.
    /// </summary>
    public bool isEffectPlaying(string name, int maxCounterEffect)
    {
        RemoveEnded();
        var count = 0;
        foreach (var e in sfxEfectstarted)
            if (e.name == name) count++;
        return count >= maxCounterEffect;
    }

    public bool isEffectPlaying()
    {
        var now = Time.UnscaledTime;
        for (var i = 0; i < sfxEfectstarted.Count; i++)
        {
            if (now > sfxEfectstarted[i].EffectTime)
            {
                sfxEfectstarted.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public void SetEffectPlaying(string name, float EffectTime)
    {
        // Stores an end time, not a duration: a length of 2 added at time 10 is kept as 12.
        sfxEfectstarted.Add(new sfxEfectdata(name, Time.UnscaledTime + EffectTime));
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        var now = Time.UnscaledTime;
        // An entry whose end time equals the current time still counts as running.
        sfxEfectstarted.RemoveAll(e => now > e.EffectTime);
    }

    /// <summary>The first child of the first active audio listener, made as "AlSources" when it has none.</summary>
    public Transform? getAudioListener()
    {
        var listener = AudioListener.First;
        if (listener == null) return null;
        var t = listener.Transform;
        if (t.ChildCount == 0)
        {
            var holder = new SceneObject("AlSources").Transform;
            holder.SetParent(t, worldPositionStays: false);
            holder.LocalPosition = t.LocalPosition;
            holder.LocalRotation = t.LocalRotation;
            holder.LocalScale = t.LocalScale;
        }
        return t.GetChild(0);
    }

    private static class SFXManagerCreator
    {
        internal static SFXManager? instance;
    }
}

/*
 * Chooses a clip by language code on each refresh and starts it at once, so enabling the component
 * or switching language plays the sound.
 */
using CardSight.Engine;

namespace CardSight.Localization;

/// <summary>Plays, on the audio source of its object, the clip of the current language (else the first clip).</summary>
public sealed class LocalizedAudio : LocalizedBehaviour
{
    public const string NoSoundMessage = "No localized sound";
    public const string NoSourceMessage = "No audio source";

    public List<LanguageClip> clips = [];

    public override void Refresh()
    {
        if (clips.Count == 0)
        {
            Log.Error(NoSoundMessage);
            return;
        }
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error(NoSourceMessage);
            return;
        }
        var language = LocalizationRuntime.Current.CurrentLanguage;
        var chosen = clips[0];
        foreach (var pair in clips)
        {
            // Codes must match exactly, so "uk" does not find "UK"; the first match wins and null
            // entries are passed over.
            if (pair != null && string.Equals(pair.languageCode, language, StringComparison.Ordinal))
            {
                chosen = pair;
                break;
            }
        }
        // A null first entry as fallback leaves the source with a null clip.
        source.Clip = chosen?.clip;
        source.Play();
    }
}

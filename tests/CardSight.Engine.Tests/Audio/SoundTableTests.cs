/*
 * Loads the "sounds" table through the host's resources, follows each key to its clip and checks
 * length, rate and loudness. A second test compares the jump at the music's loop point with the
 * jumps inside it. The log capture lets the first test insist that loading reports nothing.
 */
using System.Text.Json;

namespace CardSight.Engine.Tests.Audio;

/// <summary>The committed sound table and the generated clips it names, loaded as the application loads them.</summary>
public sealed class SoundTableTests : IDisposable
{
    /// <summary>
    /// The table must hold exactly these keys, spelt this way.
    /// </summary>
    private static readonly string[] Keys =
    [
        "menu_music_loop", "menu_button_3", "button", "settings_switch", "window_slide_out", "window_appear",
        "window_dissappear", "interface_slide_out", "photo_shot", "camer_shot", "photo_save", "stars_explode",
    ];

    private readonly LogCapture log = new();
    private readonly EngineHost host = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Every_sound_key_names_a_clip_that_loads_and_none_clips()
    {
        var table = host.Resources.LoadAsset<TextAsset>("sounds");
        Assert.NotNull(table);
        using var json = JsonDocument.Parse(table.Text);
        var paths = json.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        // Both sides are sorted, so order does not matter but a missing or extra key fails.
        Assert.Equal(Keys.Order(StringComparer.Ordinal), paths.Keys.Order(StringComparer.Ordinal));

        foreach (var (key, path) in paths)
        {
            var clip = host.Resources.LoadAsset<AudioClip>(path);
            Assert.True(clip != null, $"{key}: {path} does not load");
            Assert.InRange(clip.Frequency, 22050, 48000);
            // The largest absolute value: 0.1 or less is too quiet, 0.999 or more counts as
            // clipped.
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and < 0.999f, $"{key}: peak {peak}");
            if (key == "menu_music_loop") Assert.InRange(clip.Length, 20f, 40f);
            else Assert.InRange(clip.Length, 0.05f, 2f);
        }
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_menu_music_loops_without_a_click_at_the_seam()
    {
        var clip = host.Resources.LoadAsset<AudioClip>("Audio/Music/menu_music_loop")!;
        var ch = clip.Channels;
        var s = clip.Samples;
        var steps = new List<float>();
        // Moving by ch compares neighbouring frames of the first channel, not left with right.
        for (var i = ch; i < s.Length; i += ch) steps.Add(MathF.Abs(s[i] - s[i - ch]));
        steps.Sort();
        // After sorting, 1000 steps would give index 990, leaving only nine later entries. The
        // seam may be no larger than this, so a few sharp attacks in the music do not loosen the
        // limit.
        var typical = steps[(int)(steps.Count * 0.99)];
        // Last frame to first frame, channel by channel, as a looping source plays it.
        for (var c = 0; c < ch; c++) Assert.True(MathF.Abs(s[c] - s[s.Length - ch + c]) <= typical, $"channel {c}: seam step above the music's 99th percentile step {typical}");
    }
}

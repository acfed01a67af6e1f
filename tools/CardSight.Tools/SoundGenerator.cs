using System.Globalization;
using System.Text.Json;
using CardSight.Engine;
using CardSight.Tools.Sounds;

namespace CardSight.Tools;

/// <summary>
/// Synthesises every clip the sound table names, writes them as 16-bit WAV under
/// assets/Resources/Audio and writes the table itself (assets/Resources/sounds.json).
/// Deterministic: the same bytes on every run. Prints each clip's levels as a listening check.
/// </summary>
public static class SoundGenerator
{
    // Short-term level every effect is brought to, and the peak none may pass.
    private const double EffectLevelDb = -15;
    private const double CeilingDb = -1;

    private static readonly (string Key, string Path, Func<float[]> Make)[] Effects =
    [
        ("menu_button_3", "Audio/SFX/menu_button_3", SoundEffects.MenuButton),
        ("button", "Audio/SFX/button", SoundEffects.Button),
        ("settings_switch", "Audio/SFX/settings_switch", SoundEffects.SettingsSwitch),
        ("window_slide_out", "Audio/SFX/window_slide_out", SoundEffects.WindowSlideOut),
        ("window_appear", "Audio/SFX/window_appear", SoundEffects.WindowAppear),
        ("window_dissappear", "Audio/SFX/window_dissappear", SoundEffects.WindowDisappear),
        ("interface_slide_out", "Audio/SFX/interface_slide_out", SoundEffects.InterfaceSlideOut),
        ("photo_shot", "Audio/SFX/photo_shot", SoundEffects.PhotoShot),
        ("camer_shot", "Audio/SFX/camer_shot", SoundEffects.CameraShot),
        ("photo_save", "Audio/SFX/photo_save", SoundEffects.PhotoSave),
        ("stars_explode", "Audio/SFX/stars_explode", SoundEffects.StarsExplode),
    ];

    private const string MusicKey = "menu_music_loop";
    private const string MusicPath = "Audio/Music/menu_music_loop";

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? outRoot = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outRoot = args[++i];
            else
            {
                Console.Error.WriteLine(Invariant($"sounds: unknown option '{args[i]}' (only --out DIR)"));
                return 2;
            }
        }
        var root = outRoot ?? Path.Combine(Program.RepositoryRoot(), "assets", "Resources");
        var failures = 0;

        Console.WriteLine("clip                   seconds  peak dBFS  rms dBFS  loudest 50ms dBFS  perceived dB");
        foreach (var (key, path, make) in Effects)
        {
            var clip = make();
            Synth.FadeIn(clip);
            Levels.Match(clip, EffectLevelDb, CeilingDb);
            failures += Write(root, key, path, clip);
        }

        var music = MenuMusic.Render();
        failures += Write(root, MusicKey, MusicPath, music);
        failures += CheckSeam(music);

        WriteTable(root);
        Console.WriteLine(Invariant($"wrote {Effects.Length + 1} clips and sounds.json under {root}"));
        return failures == 0 ? 0 : 1;
    }

    private static int Write(string root, string key, string resourcePath, float[] clip)
    {
        var file = Path.Combine(root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = WavFile.Write(clip, 1, Synth.Rate);
        File.WriteAllBytes(file, bytes);

        // Read the file back through the engine, as the application will, and judge what it hears.
        var heard = WavFile.Read(key, bytes).Samples;
        var clipped = 0;
        foreach (var v in heard)
            if (Math.Abs(v) >= 0.999f) clipped++;
        var edges = Math.Abs(heard[0]) + Math.Abs(heard[^1]);
        Console.WriteLine(Invariant($"{key,-22} {heard.Length / (double)Synth.Rate,7:0.00}  {Levels.Db(Levels.Peak(heard)),9:0.0}  {Levels.Db(Levels.Rms(heard)),8:0.0}  {Levels.Db(Levels.ShortTermRms(heard)),17:0.0}  {Levels.Db(Levels.Perceived(heard)),12:0.0}   {bytes.Length / 1024,5} KiB"));
        var failed = 0;
        if (clipped > 0)
        {
            Console.Error.WriteLine(Invariant($"{key}: {clipped} samples at full scale"));
            failed = 1;
        }
        // Effects must start and end silent or they click; the music is judged at its seam instead.
        if (key != MusicKey && edges > 0.01)
        {
            Console.Error.WriteLine(Invariant($"{key}: starts or ends on {edges:0.000}, not on silence"));
            failed = 1;
        }
        return failed;
    }

    /// <summary>The jump from the last sample to the first must look like any other step of the music.</summary>
    private static int CheckSeam(float[] music)
    {
        var steps = new float[music.Length - 1];
        for (var i = 1; i < music.Length; i++) steps[i - 1] = Math.Abs(music[i] - music[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = Math.Abs(music[0] - music[^1]);
        // The slope across the seam, compared with the slope just before it, shows a kink a plain step would miss.
        var before = music[^1] - music[^2];
        var across = music[0] - music[^1];
        var after = music[1] - music[0];
        Console.WriteLine(Invariant($"loop seam: last {music[^1]:0.0000} -> first {music[0]:0.0000}, step {seam:0.0000} (99th percentile step {typical:0.0000}); slopes {before:0.0000} | {across:0.0000} | {after:0.0000}"));
        if (seam > typical)
        {
            Console.Error.WriteLine("menu_music_loop: the step across the loop seam is larger than 99% of the music's steps (a click)");
            return 1;
        }
        return 0;
    }

    private static void WriteTable(string root)
    {
        var file = Path.Combine(root, "sounds.json");
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString(MusicKey, MusicPath);
            foreach (var (key, path, _) in Effects) json.WriteString(key, path);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        File.WriteAllBytes(file, stream.ToArray());
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

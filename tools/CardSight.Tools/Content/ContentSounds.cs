/*
 * Synthesises a set of short sound effects and saves each as a WAV file. WriteAll walks the table
 * of names and makers. A maker asks Synth for a buffer, layers tones and noise into it at chosen
 * start times, and returns it without fades or level matching at the ends. WriteAll applies those
 * to the finished buffer and then writes the file.
 */
using CardSight.Engine;
using CardSight.Tools.Sounds;

namespace CardSight.Tools.Content;

/// <summary>The short clips the contents' animation states play, synthesised like the interface sounds.</summary>
internal static class ContentSounds
{
    /// <summary>
    /// The name becomes the file name, and a brief's Sounds refers to it by the same spelling, so
    /// renaming an entry here means changing the briefs that play it.
    /// </summary>
    public static readonly (string Name, Func<float[]> Make)[] All =
    [
        ("pop", Pop), ("boing", Boing), ("beeps", Beeps), ("honk", Honk), ("quack", Quack), ("bubbles", Bubbles),
        ("chime", Chime), ("splash", Splash), ("bark", Bark), ("shutter", Shutter), ("whoosh", Whoosh),
        ("hum", Hum), ("tune", Tune), ("crank", Crank), ("whack", Whack), ("flutter", Flutter), ("sparkle", SparkleSound),
    ];

    public static void WriteAll(string resources)
    {
        var dir = Path.Combine(resources, "Audio", "SFX", "Content");
        Directory.CreateDirectory(dir);
        foreach (var (name, make) in All)
        {
            var clip = make();
            // These steps change the one array in place. The level is matched after the fades, so
            // it is measured on the samples that are really written.
            Synth.FadeIn(clip);
            FadeOut(clip);
            Levels.Match(clip, -16, -1.5);
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), WavFile.Write(clip, 1, Synth.Rate));
        }
    }

    /// <summary>
    /// Ramps the last hundredth of a second down to silence, so the clip doesn't end on a click. It
    /// counts back from the end: i = 0 multiplies the last sample by 0, and the factor nears 1 at
    /// the start of the ramp. A buffer shorter than the ramp is faded over its whole length, and an
    /// empty one is left alone.
    /// </summary>
    private static void FadeOut(float[] b)
    {
        var n = Math.Min(b.Length, Synth.Rate / 100);
        for (var i = 0; i < n; i++) b[b.Length - 1 - i] *= i / (float)n;
    }

    private static float[] Pop()
    {
        var b = Synth.Buffer(0.25);
        Synth.Glide(b, 0, 900, 260, 0.2, 0.8, 0.001, 0.05, 0.05);
        return b;
    }

    private static float[] Boing()
    {
        var b = Synth.Buffer(0.6);
        Synth.Glide(b, 0, 180, 520, 0.55, 0.7, 0.003, 0.25, 0.3);
        Synth.Fm(b, 0, 300, 0.5, 0.2, 1.5, 3, 0.15);
        return b;
    }

    private static float[] Beeps()
    {
        var b = Synth.Buffer(0.9);
        double[] notes = [84, 88, 79, 91];
        for (var i = 0; i < notes.Length; i++) Synth.Fm(b, i * 0.2, Synth.Midi(notes[i]), 0.16, 0.5, 1, 0.6, 0.1, 0.004);
        return b;
    }

    private static float[] Honk()
    {
        var b = Synth.Buffer(0.7);
        // Two honks 0.3 apart, each a pair of stacked tones whose ratio, 494 / 392 = 1.26, is a
        // major third.
        for (var k = 0; k < 2; k++)
        {
            Synth.Partials(b, k * 0.3, 392, 0.22, 0.5, [(1, 1, 0.5), (2, 0.6, 0.4), (3, 0.4, 0.3), (4, 0.25, 0.2)], 0.01);
            Synth.Partials(b, k * 0.3, 494, 0.22, 0.4, [(1, 1, 0.5), (2, 0.5, 0.4), (3, 0.3, 0.3)], 0.01);
        }
        return b;
    }

    private static float[] Quack()
    {
        var b = Synth.Buffer(0.5);
        Synth.Glide(b, 0, 700, 420, 0.3, 0.5, 0.005, 0.12, 0.2);
        Synth.NoiseBand(b, 0, 0.3, 0.5, t => 1100 - (t * 1200), t => Math.Exp(-t / 0.12), 3, 7);
        Synth.Partials(b, 0, 420, 0.3, 0.4, [(1, 1, 0.12), (2, 0.8, 0.1), (3, 0.7, 0.08), (5, 0.4, 0.06)], 0.005);
        return b;
    }

    private static float[] Bubbles()
    {
        var b = Synth.Buffer(0.9);
        // The fixed seed makes repeated runs give the same pitches, so the written file doesn't
        // change.
        var r = new Random(3);
        for (var i = 0; i < 7; i++)
        {
            // Start pitches lie from 500 up to 1200, and each bubble rises to 1.9 times its own:
            // 500 climbs to 950.
            var f = 500 + (r.NextDouble() * 700);
            Synth.Glide(b, i * 0.11, f, f * 1.9, 0.09, 0.5, 0.002, 0.04, 0.06);
        }
        return b;
    }

    private static float[] Chime()
    {
        var b = Synth.Buffer(1.4);
        double[] notes = [76, 79, 83, 88];
        for (var i = 0; i < notes.Length; i++) Synth.Fm(b, i * 0.09, Synth.Midi(notes[i]), 1.1, 0.35, 3.5, 1.2, 0.45);
        return b;
    }

    private static float[] Splash()
    {
        var b = Synth.Buffer(0.8);
        Synth.NoiseBand(b, 0, 0.75, 0.9, t => 2500 - (t * 1800), t => Math.Exp(-t / 0.18), 0.8, 11);
        Synth.Glide(b, 0.02, 600, 1400, 0.1, 0.3, 0.002, 0.05, 0.08);
        return b;
    }

    private static float[] Bark()
    {
        var b = Synth.Buffer(0.6);
        for (var k = 0; k < 2; k++)
        {
            Synth.Glide(b, k * 0.25, 520, 300, 0.14, 0.6, 0.004, 0.06, 0.1);
            Synth.NoiseBand(b, k * 0.25, 0.14, 0.5, _ => 900, t => Math.Exp(-t / 0.05), 2, (uint)(5 + k));
        }
        return b;
    }

    private static float[] Shutter()
    {
        var b = Synth.Buffer(0.35);
        Synth.NoiseBand(b, 0, 0.05, 0.9, _ => 3500, t => Math.Exp(-t / 0.012), 1.5, 21);
        Synth.NoiseBand(b, 0.12, 0.06, 0.8, _ => 2600, t => Math.Exp(-t / 0.015), 1.5, 22);
        Synth.Glide(b, 0.0, 1800, 1200, 0.05, 0.2, 0.001, 0.02);
        return b;
    }

    private static float[] Whoosh()
    {
        var b = Synth.Buffer(1.2);
        // The envelope is half a sine: 0 at the start, 1 at t = 0.575 and 0 again at 1.15. The Min
        // holds the angle at π, so a later t can't turn the gain negative.
        Synth.NoiseBand(b, 0, 1.15, 0.9, t => 300 + (t * 1800), t => Math.Sin(Math.PI * Math.Min(1, t / 1.15)), 1.2, 31);
        Synth.Glide(b, 0, 90, 160, 1.1, 0.3, 0.1, 0.8);
        return b;
    }

    private static float[] Hum()
    {
        var b = Synth.Buffer(1.6);
        Synth.Pad(b, 0, Synth.Midi(57), 1.5, 0.4, 0.2, 0.5);
        Synth.Pad(b, 0, Synth.Midi(64), 1.5, 0.3, 0.3, 0.5);
        Synth.Glide(b, 0.1, 400, 1300, 1.2, 0.15, 0.3, 0.8);
        return b;
    }

    private static float[] Tune()
    {
        var b = Synth.Buffer(1.5);
        double[] notes = [72, 74, 76, 77, 79, 77, 76, 72];
        for (var i = 0; i < notes.Length; i++) Synth.Fm(b, i * 0.16, Synth.Midi(notes[i]), 0.3, 0.45, 2, 1.5, 0.18);
        return b;
    }

    private static float[] Crank()
    {
        var b = Synth.Buffer(0.9);
        // Six clicks start from 0 to 0.55, and the falling tone follows at 0.68, after the last of
        // them.
        for (var i = 0; i < 6; i++) Synth.NoiseBand(b, i * 0.11, 0.04, 0.7, _ => 1800, t => Math.Exp(-t / 0.01), 4, (uint)(40 + i));
        Synth.Glide(b, 0.68, 700, 300, 0.18, 0.4, 0.002, 0.06);
        return b;
    }

    private static float[] Whack()
    {
        var b = Synth.Buffer(0.5);
        Synth.Kick(b, 0, 0.9);
        Synth.NoiseBand(b, 0, 0.15, 0.7, _ => 1200, t => Math.Exp(-t / 0.03), 1, 51);
        return b;
    }

    private static float[] Flutter()
    {
        var b = Synth.Buffer(0.9);
        // Each wing beat swells and dies within 0.07 while beats start 0.09 apart, which leaves a
        // short gap between them.
        for (var i = 0; i < 9; i++) Synth.NoiseBand(b, i * 0.09, 0.07, 0.6, _ => 700, t => Math.Sin(Math.PI * Math.Min(1, t / 0.07)), 1.2, (uint)(60 + i));
        return b;
    }

    private static float[] SparkleSound()
    {
        var b = Synth.Buffer(1.0);
        var r = new Random(9);
        // Next excludes its upper bound, so the notes run from 88 to 97.
        for (var i = 0; i < 8; i++) Synth.Fm(b, i * 0.07, Synth.Midi(88 + r.Next(0, 10)), 0.4, 0.25, 4, 1, 0.15);
        return b;
    }
}

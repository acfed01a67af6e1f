namespace CardSight.Tools.Sounds;

/// <summary>The short interface effects, each a recipe of a few voices.</summary>
internal static class SoundEffects
{
    private static readonly (double, double, double)[] Marimba = [(1, 1, 0.12), (3.93, 0.25, 0.03), (9.0, 0.06, 0.01)];
    private static readonly (double, double, double)[] Glass = [(1, 1, 0.5), (2.76, 0.35, 0.25), (5.4, 0.15, 0.12), (8.93, 0.06, 0.06)];

    /// <summary>The round click every wired button makes: a soft pop that drops in pitch to a fifth above the wooden knock under it.</summary>
    public static float[] MenuButton()
    {
        var b = Synth.Buffer(0.16);
        Synth.Glide(b, 0, 1560, 780, 0.14, 0.8, 0.001, 0.035, 0.03);
        Synth.Partials(b, 0, 520, 0.12, 0.35, Marimba);
        Synth.NoiseBand(b, 0, 0.01, 0.25, _ => 3500, p => 1 - p, 2, 11);
        Synth.FadeOut(b, 0.005);
        return b;
    }

    /// <summary>A brighter two-step mallet tap (G6 then C7), for the ordinary screen buttons.</summary>
    public static float[] Button()
    {
        var b = Synth.Buffer(0.3);
        Synth.Partials(b, 0, Synth.Midi(91), 0.2, 0.6, Marimba);
        Synth.Partials(b, 0.045, Synth.Midi(96), 0.25, 0.5, Marimba);
        Reverb.Apply(b, 0.12f, 0.3f, 0.5f);
        Synth.FadeOut(b, 0.02);
        return b;
    }

    /// <summary>A toggle: a low and a high mechanical tick with a small tone on the second, like a switch flipping over.</summary>
    public static float[] SettingsSwitch()
    {
        var b = Synth.Buffer(0.22);
        Synth.NoiseBand(b, 0, 0.012, 0.9, _ => 1800, p => Math.Pow(1 - p, 2), 3, 21);
        Synth.Glide(b, 0, 900, 700, 0.04, 0.3, 0.0005, 0.01);
        Synth.NoiseBand(b, 0.055, 0.012, 0.9, _ => 4200, p => Math.Pow(1 - p, 2), 3, 22);
        Synth.Fm(b, 0.055, 1760, 0.14, 0.25, 2, 1.2, 0.04);
        Synth.FadeOut(b, 0.01);
        return b;
    }

    /// <summary>A panel sliding in: noise swept upwards with an airy rising tone, swelling then gone.</summary>
    public static float[] WindowSlideOut()
    {
        var b = Synth.Buffer(0.45);
        Synth.NoiseBand(b, 0, 0.4, 1.2, p => 350 * Math.Pow(9, p), p => Math.Sin(Math.PI * Math.Pow(p, 0.7)), 1.6, 31);
        Synth.Glide(b, 0.02, 300, 900, 0.36, 0.12, 0.15, 0.12, 0.3);
        Reverb.Apply(b, 0.15f, 0.25f, 0.6f);
        Synth.FadeOut(b, 0.03);
        return b;
    }

    /// <summary>A popup opening: a quick rising glass arpeggio (C6 E6 G6).</summary>
    public static float[] WindowAppear()
    {
        var b = Synth.Buffer(0.7);
        double[] notes = [84, 88, 91];
        for (var i = 0; i < notes.Length; i++) Synth.Partials(b, i * 0.055, Synth.Midi(notes[i]), 0.45, 0.4, Glass);
        Synth.NoiseBand(b, 0, 0.2, 0.15, p => 2000 + (4000 * p), p => Math.Sin(Math.PI * p), 2, 41);
        Reverb.Apply(b, 0.25f, 0.45f, 0.4f);
        Synth.FadeOut(b, 0.05);
        return b;
    }

    /// <summary>A popup closing: the same glass falling (G6 E6 C6) over a soft downward breath.</summary>
    public static float[] WindowDisappear()
    {
        var b = Synth.Buffer(0.65);
        double[] notes = [91, 88, 84];
        for (var i = 0; i < notes.Length; i++) Synth.Partials(b, i * 0.05, Synth.Midi(notes[i]), 0.4, 0.35, Glass);
        Synth.NoiseBand(b, 0, 0.25, 0.2, p => 3500 * Math.Pow(0.2, p), p => Math.Sin(Math.PI * p), 1.5, 51);
        Reverb.Apply(b, 0.2f, 0.4f, 0.5f);
        Synth.FadeOut(b, 0.05);
        return b;
    }

    /// <summary>A light, quick swish falling in pitch, for side and edge panels.</summary>
    public static float[] InterfaceSlideOut()
    {
        var b = Synth.Buffer(0.3);
        Synth.NoiseBand(b, 0, 0.26, 1.0, p => 5000 * Math.Pow(0.15, p), p => Math.Sin(Math.PI * Math.Pow(p, 0.5)) * (1 - (0.5 * p)), 2.2, 61);
        Synth.FadeOut(b, 0.02);
        return b;
    }

    /// <summary>A camera shutter: the sharp blade click, the mirror's thump, and the second click as it resets.</summary>
    public static float[] PhotoShot()
    {
        var b = Synth.Buffer(0.32);
        Synth.NoiseBand(b, 0, 0.018, 1.0, _ => 5200, p => Math.Pow(1 - p, 3), 1.1, 71);
        Synth.Glide(b, 0, 220, 90, 0.07, 0.55, 0.001, 0.02);
        Synth.NoiseBand(b, 0.02, 0.05, 0.25, _ => 2500, p => 1 - p, 1.5, 72);
        Synth.NoiseBand(b, 0.11, 0.015, 0.8, _ => 3800, p => Math.Pow(1 - p, 3), 1.3, 73);
        Synth.Glide(b, 0.11, 180, 110, 0.05, 0.3, 0.001, 0.015);
        Reverb.Apply(b, 0.08f, 0.15f, 0.6f);
        Synth.FadeOut(b, 0.02);
        return b;
    }

    /// <summary>The camera button: two focus beeps, then a light electronic shutter, unlike the photo click.</summary>
    public static float[] CameraShot()
    {
        var b = Synth.Buffer(0.42);
        Synth.Fm(b, 0, 2093, 0.05, 0.22, 1, 0.3, 0.05, 0.002);
        Synth.Fm(b, 0.075, 2093, 0.05, 0.22, 1, 0.3, 0.05, 0.002);
        Synth.NoiseBand(b, 0.17, 0.03, 0.9, _ => 6500, p => Math.Pow(1 - p, 2), 0.9, 81);
        Synth.NoiseBand(b, 0.2, 0.09, 0.5, p => 4000 * Math.Pow(0.4, p), p => Math.Pow(1 - p, 2), 1.2, 82);
        Synth.Glide(b, 0.17, 400, 140, 0.06, 0.3, 0.001, 0.02);
        Reverb.Apply(b, 0.1f, 0.2f, 0.5f);
        Synth.FadeOut(b, 0.02);
        return b;
    }

    /// <summary>Saved: a bright rising two-note bell (G5, then a C6-E6 chord) with a little sparkle.</summary>
    public static float[] PhotoSave()
    {
        var b = Synth.Buffer(0.9);
        Synth.Fm(b, 0, Synth.Midi(79), 0.45, 0.35, 3.5, 1.5, 0.18);
        Synth.Fm(b, 0.1, Synth.Midi(84), 0.7, 0.3, 3.5, 1.5, 0.3);
        Synth.Fm(b, 0.1, Synth.Midi(88), 0.7, 0.25, 3.5, 1.5, 0.3);
        var noise = new Noise(91);
        for (var i = 0; i < 6; i++)
            Synth.Partials(b, 0.12 + (i * 0.04) + (noise.Unit() * 0.02), Synth.Midi(96 + (noise.Unit() * 12)), 0.2, 0.06, Glass);
        Reverb.Apply(b, 0.25f, 0.5f, 0.4f);
        Synth.FadeOut(b, 0.08);
        return b;
    }

    /// <summary>A starburst: a soft puff, then a shower of tiny pentatonic bells scattered high and fading.</summary>
    public static float[] StarsExplode()
    {
        var b = Synth.Buffer(1.5);
        Synth.NoiseBand(b, 0, 0.35, 0.6, p => 1200 * Math.Pow(4, p), p => Synth.Envelope(p * 0.35, 0.01, 0.08), 0.9, 101);
        Synth.Glide(b, 0, 180, 60, 0.25, 0.35, 0.002, 0.06);
        int[] pentatonic = [0, 2, 4, 7, 9];
        var noise = new Noise(102);
        for (var i = 0; i < 38; i++)
        {
            var when = 0.02 + (Math.Pow(noise.Unit(), 1.8) * 0.85);
            var note = 84 + (12 * (int)(noise.Unit() * 3)) + pentatonic[(int)(noise.Unit() * pentatonic.Length) % pentatonic.Length];
            var amp = 0.12 * (1 - (when / 1.1));
            Synth.Partials(b, when, Synth.Midi(Math.Min(note, 115)), 0.35, amp, Glass);
        }
        Reverb.Apply(b, 0.35f, 0.6f, 0.35f);
        Synth.FadeOut(b, 0.15);
        return b;
    }
}

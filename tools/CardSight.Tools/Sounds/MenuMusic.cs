namespace CardSight.Tools.Sounds;

/// <summary>
/// The menu loop: 16 bars at 120 beats a minute in C major (32 s) with a bell melody, a marimba
/// arpeggio, a pad, a bass and soft drums. Every note that rings past the end, and the reverb's
/// tail, is folded back onto the start, so the last sample leads straight into the first.
/// </summary>
internal static class MenuMusic
{
    public const double Beat = 0.5;
    public const int Bars = 16;
    public const double Length = Bars * 4 * Beat;

    private static readonly (double, double, double)[] Marimba = [(1, 1, 0.35), (3.93, 0.2, 0.06), (9.0, 0.04, 0.02)];

    // Chord roots with their chord tones (MIDI), one chord a bar; bar 16 (G) leads back to bar 1 (C).
    private static readonly int[][] Chords =
    [
        [48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50],
        [48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50],
        [41, 45, 48], [43, 47, 50], [40, 43, 47], [45, 48, 52],
        [41, 45, 48], [43, 47, 50], [48, 52, 55], [43, 47, 50],
    ];

    // Melody per bar: (beat, beats, MIDI note).
    private static readonly (double At, double Len, int Note)[][] Melody =
    [
        [(0, 1, 76), (1, 1, 79), (2, 1.5, 84), (3.5, 0.5, 81)],
        [(0, 1, 79), (1, 1, 76), (2, 2, 81)],
        [(0, 0.5, 77), (0.5, 0.5, 79), (1, 1, 81), (2, 1, 84), (3, 1, 81)],
        [(0, 1.5, 79), (1.5, 0.5, 74), (2, 2, 71)],
        [(0, 1, 76), (1, 1, 79), (2, 1, 84), (3, 1, 86)],
        [(0, 1.5, 88), (1.5, 0.5, 86), (2, 1, 84), (3, 1, 81)],
        [(0, 1, 84), (1, 1, 81), (2, 1, 77), (3, 1, 81)],
        [(0, 3, 79)],
        [(0, 1, 81), (1, 1, 84), (2, 0.5, 81), (2.5, 0.5, 79), (3, 1, 77)],
        [(0, 1, 79), (1, 1, 83), (2, 2, 86)],
        [(0, 1, 88), (1, 1, 86), (2, 1, 83), (3, 1, 79)],
        [(0, 2, 81), (2, 1, 84), (3, 1, 88)],
        [(0, 1, 86), (1, 1, 84), (2, 1, 81), (3, 1, 77)],
        [(0, 1, 79), (1, 0.5, 81), (1.5, 0.5, 83), (2, 2, 86)],
        [(0, 1, 84), (1, 1, 79), (2, 1, 76), (3, 1, 79)],
        [(0, 2, 74), (2, 1, 71), (3, 1, 74)],
    ];

    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 1, 0, 1];

    /// <summary>The finished loop, mono, peak-normalised; its length is exactly <see cref="Length"/> seconds.</summary>
    public static float[] Render()
    {
        var n = (int)Math.Round(Length * Synth.Rate);
        // Room for notes that ring on past the end before they are folded back.
        var b = new float[n + (4 * Synth.Rate)];
        var shaker = 1000u;
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * Beat;
            var chord = Chords[bar];

            foreach (var (at, len, note) in Melody[bar])
                Synth.Fm(b, t0 + (at * Beat), Synth.Midi(note), (len * Beat) + 0.6, 0.22, 1, 1.8, 0.55, 0.004, 0.15);

            for (var e = 0; e < 8; e++)
            {
                var k = ArpeggioOrder[e];
                var note = k == 3 ? chord[0] + 12 : chord[k];
                Synth.Partials(b, t0 + (e * Beat / 2), Synth.Midi(note + 12), 0.5, e % 2 == 0 ? 0.14 : 0.1, Marimba);
            }

            foreach (var note in chord) Synth.Pad(b, t0, Synth.Midi(note), 4 * Beat, 0.05, 0.35, 0.35);

            double[] bassBeats = [0, 1.5, 2, 3];
            for (var i = 0; i < bassBeats.Length; i++)
            {
                var root = chord[0] - 12;
                var note = i == 3 ? root + 7 : root;
                Synth.Partials(b, t0 + (bassBeats[i] * Beat), Synth.Midi(note), 0.45, 0.3, [(1, 1, 0.25), (2, 0.35, 0.12), (3, 0.1, 0.06)], 0.006);
            }

            Synth.Kick(b, t0, 0.35);
            Synth.Kick(b, t0 + (2 * Beat), 0.3);
            for (var e = 0; e < 8; e++) Synth.Shaker(b, t0 + (e * Beat / 2), e % 2 == 1 ? 0.16 : 0.08, shaker++);
        }

        var loop = new float[n];
        for (var i = 0; i < b.Length; i++) loop[i % n] += b[i];

        // Run the room over the loop twice and keep the second pass: the tail of the end is then
        // already ringing at the start, as it will when the loop repeats.
        var room = new Reverb(0.55f, 0.45f);
        for (var i = 0; i < n; i++) room.Process(loop[i]);
        var wet = new float[n];
        for (var i = 0; i < n; i++) wet[i] = room.Process(loop[i]);
        for (var i = 0; i < n; i++) loop[i] += wet[i] * 0.22f;

        // A constant offset would click at the seam of a device that fades; remove it.
        var mean = 0.0;
        foreach (var v in loop) mean += v;
        mean /= n;
        var peak = 0.0;
        for (var i = 0; i < n; i++)
        {
            loop[i] = (float)(loop[i] - mean);
            peak = Math.Max(peak, Math.Abs(loop[i]));
        }
        var gain = Math.Pow(10, -3.0 / 20) / peak;
        for (var i = 0; i < n; i++) loop[i] = (float)(loop[i] * gain);
        return loop;
    }
}

namespace CardSight.Tools.Sounds;

/// <summary>A small room: four damped combs in parallel, then two all-passes (the classic Schroeder layout).</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1557, 1617, 1491, 1422];
    private static readonly int[] AllPassLengths = [556, 441];
    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly float[] combLow;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;
    private readonly float feedback;
    private readonly float damping;

    /// <param name="size">0..1, longer tail with a larger value.</param>
    /// <param name="damping">0..1, a darker tail with a larger value.</param>
    /// <param name="spread">Extra delay in samples (a second channel gets a different room).</param>
    public Reverb(float size, float damping, int spread = 0)
    {
        feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        this.damping = Math.Clamp(damping, 0f, 1f);
        combs = new float[CombLengths.Length][];
        for (var i = 0; i < combs.Length; i++) combs[i] = new float[CombLengths[i] + spread];
        combPos = new int[combs.Length];
        combLow = new float[combs.Length];
        allPasses = new float[AllPassLengths.Length][];
        for (var i = 0; i < allPasses.Length; i++) allPasses[i] = new float[AllPassLengths[i] + spread];
        allPassPos = new int[allPasses.Length];
    }

    /// <summary>The wet signal for one input sample.</summary>
    public float Process(float x)
    {
        var input = x * 0.25f;
        var sum = 0f;
        for (var i = 0; i < combs.Length; i++)
        {
            var line = combs[i];
            var y = line[combPos[i]];
            combLow[i] = (y * (1 - damping)) + (combLow[i] * damping);
            line[combPos[i]] = input + (combLow[i] * feedback);
            combPos[i] = (combPos[i] + 1) % line.Length;
            sum += y;
        }
        for (var i = 0; i < allPasses.Length; i++)
        {
            var line = allPasses[i];
            var delayed = line[allPassPos[i]];
            var output = delayed - sum;
            line[allPassPos[i]] = sum + (delayed * 0.5f);
            allPassPos[i] = (allPassPos[i] + 1) % line.Length;
            sum = output;
        }
        return sum;
    }

    /// <summary>Adds a wet share of the room to a clip in place (the clip must leave room for the tail).</summary>
    public static void Apply(float[] clip, float wet, float size, float damping)
    {
        var room = new Reverb(size, damping);
        for (var i = 0; i < clip.Length; i++) clip[i] += room.Process(clip[i]) * wet;
    }
}

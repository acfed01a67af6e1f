namespace CardSight.Tracking.Vision;

/// <summary>
/// The colour pictures of a database's targets on the appearance grid, each with the layout it shares with the
/// targets most like it. Cards of one series share their frame, title banner and corner marks, so those parts say
/// nothing about which card is in view; comparing only what is left over tells apart cards that differ in a
/// colour, a letter or a title.
/// </summary>
internal sealed class AppearanceModel
{
    /// <summary>Nearest targets whose mean is a target's shared layout.</summary>
    public const int Neighbours = 8;

    /// <summary>
    /// One target: <see cref="Z"/> its channels normalised (red, green, blue planes of the grid), <see cref="Layout"/>
    /// the mean of its nearest neighbours' (zero when it has none), <see cref="Residual"/> the difference.
    /// </summary>
    public sealed record Entry(int Height, float[] Z, float[] Layout, float[] Residual, bool[] White)
    {
        /// <summary>The targets most like this one, most alike first: the ones a found card must beat by the margin.</summary>
        public int[] Nearest { get; init; } = [];
    }

    /// <summary>Targets a found card is compared with for the margin; a card unlike it at a glance cannot beat it.</summary>
    public const int Rivals = 24;

    /// <summary>The model on the targets' appearance grid, or with <paramref name="small"/> on the coarser grid of tiny cards.</summary>
    public AppearanceModel(IReadOnlyList<PreparedTarget> targets, bool small = false)
    {
        this.targets = targets;
        grids = targets.Select(t => small ? t.SmallColour : t.Colour).ToArray();
        GridWidth = small ? AppearanceVerifier.SmallGridWidth : AppearanceVerifier.GridWidth;
        z = new float[targets.Count][];
        for (var t = 0; t < targets.Count; t++) z[t] = Normalised(grids[t]);
        coarse = z.Select((v, t) => Coarse(v, GridWidth, grids[t].Height)).ToArray();
        var entries = new Entry[targets.Count];
        Parallel.For(0, targets.Count, t => entries[t] = Build(t, -1));
        Entries = entries;
    }

    private readonly IReadOnlyList<PreparedTarget> targets;
    private readonly ColourGrid[] grids;
    private readonly float[][] z;
    private readonly float[][] coarse;

    /// <summary>Columns of the grid the entries are on.</summary>
    public int GridWidth { get; }

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>Likeness of two targets' colour pictures at a glance (4 × 4 blocks), −1 to 1; for screening pairs.</summary>
    public double CoarseSimilarity(int a, int b) =>
        grids[a].Height == grids[b].Height ? Dot(coarse[a], coarse[b]) : -1;

    /// <summary>
    /// The entry of <paramref name="target"/> as if <paramref name="excluded"/> were not in the database: how the
    /// target would judge that card were its own target missing.
    /// </summary>
    public Entry EntryWithout(int target, int excluded) => Build(target, excluded);

    private Entry Build(int t, int excluded)
    {
        var height = grids[t].Height;
        var near = new List<(double Similarity, int Target)>();
        for (var o = 0; o < targets.Count; o++)
        {
            if (o == t || o == excluded || grids[o].Height != height) continue;
            near.Add((Dot(coarse[t], coarse[o]), o));
        }
        near.Sort((a, b) => b.Similarity.CompareTo(a.Similarity));
        var layout = new float[z[t].Length];
        var count = Math.Min(Neighbours, near.Count(n => n.Similarity > 0));
        for (var k = 0; k < count; k++)
        {
            var other = z[near[k].Target];
            for (var i = 0; i < layout.Length; i++) layout[i] += other[i] / count;
        }
        var residual = new float[layout.Length];
        for (var i = 0; i < residual.Length; i++) residual[i] = z[t][i] - layout[i];
        return new Entry(height, z[t], layout, residual, WhiteSamples(grids[t])) { Nearest = near.Take(Rivals).Select(n => n.Target).ToArray() };
    }

    private static bool[] WhiteSamples(ColourGrid t)
    {
        var white = new bool[t.R.Length];
        for (var i = 0; i < white.Length; i++)
            white[i] = t.R[i] + t.Mean[0] >= 225 && t.G[i] + t.Mean[1] >= 225 && t.B[i] + t.Mean[2] >= 225;
        return white;
    }

    private static float[] Normalised(ColourGrid t)
    {
        var n = t.R.Length;
        var z = new float[3 * n];
        float[][] channels = [t.R, t.G, t.B];
        for (var c = 0; c < 3; c++)
        {
            var v = channels[c];
            var sd = Math.Sqrt(v.Sum(x => (double)x * x) / n);
            var inv = sd < 1 ? 0 : 1 / sd;
            for (var i = 0; i < n; i++) z[(c * n) + i] = (float)(v[i] * inv);
        }
        return z;
    }

    /// <summary>A 4 × 4 block average, enough to rank neighbours at a fraction of the cost.</summary>
    private static float[] Coarse(float[] z, int w, int height)
    {
        const int Block = 4;
        var n = w * height;
        var cw = w / Block;
        var ch = height / Block;
        var r = new float[3 * cw * ch];
        for (var c = 0; c < 3; c++)
            for (var y = 0; y < ch * Block; y++)
                for (var x = 0; x < cw * Block; x++)
                    r[(c * cw * ch) + ((y / Block) * cw) + (x / Block)] += z[(c * n) + (y * w) + x] / (Block * Block);
        return r;
    }

    private static double Dot(float[] a, float[] b)
    {
        double d = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            d += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return aa <= 0 || bb <= 0 ? 0 : d / Math.Sqrt(aa * bb);
    }
}

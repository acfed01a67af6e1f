using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace CardSight.Tracking.Vision;

/// <summary>
/// One hashed index over the descriptors of all targets, so that matching a frame costs about the same for 1
/// target as for 30: each query looks at a few buckets instead of every target's features. Locality-sensitive
/// hashing on bit samples: a descriptor falls into one bucket per table, chosen by a fixed set of its bits;
/// near descriptors share most bits, so they meet in at least one table.
/// </summary>
internal sealed class DescriptorIndex
{
    public const int Tables = 10;
    /// <summary>Key bits of a small database; a large one uses more, so that a bucket holds about as few entries.</summary>
    public const int KeyBits = 17;

    /// <summary>At most this many key bits (two million buckets per table).</summary>
    private const int MaxKeyBits = 21;

    /// <summary>Of 256 bits; farther matches are noise.</summary>
    public const int MaxDistance = 64;

    /// <summary>Best match must beat the best match of any other target by this ratio.</summary>
    public const float Ratio = 0.8f;

    /// <summary>
    /// Entries are numbered in 23 bits (a thousand targets of about 4,400 features fit); the other 41 bits of a
    /// bucket slot hold the descriptor's first bits.
    /// </summary>
    private const int EntryBits = 23;

    /// <summary>Of the 41 prefix bits; a candidate farther than this there is skipped without reading the rest.</summary>
    private const int PrefixDistance = 17;

    /// <summary>
    /// Full comparisons per table and query, about. A large database holds many near descriptors in one bucket (cards
    /// of one series, textures alike); beyond this only the nearest by their first bits are read in full, so that a
    /// query costs about the same for a thousand targets as for thirty.
    /// </summary>
    public const int CandidatesPerTable = 12;

    /// <summary>Candidates kept per table and query at most, ties at the cut included.</summary>
    private const int MaxPerTable = 32;

    /// <summary>Entries per block of <see cref="blockTarget"/>.</summary>
    private const int BlockBits = 10;

    /// <summary>
    /// The descriptors, from <see cref="descStart"/> on, four words each: the array is pinned and the start chosen so
    /// that no descriptor straddles two cache lines (a full comparison is then one memory fetch, not two).
    /// </summary>
    private readonly ulong[] desc;
    private readonly int descStart;
    private readonly int[] target;
    /// <summary>
    /// Per block of entries, the target of its first entry; with <see cref="targetEnd"/> that gives an entry's target
    /// from two small tables that stay in the cache, instead of one more random read into <see cref="target"/>.
    /// </summary>
    private readonly int[] blockTarget;
    private readonly int[] targetEnd;
    private readonly bool numberedInOrder;
    private readonly ulong[][] masks;
    private readonly int[][] keyShifts;
    private readonly int[][] start;
    private readonly ulong[][] slots;

    public DescriptorIndex(IReadOnlyList<PreparedTarget> targets)
    {
        var count = 0;
        foreach (var t in targets) count += t.Data.FeatureCount;
        if (count >= 1 << EntryBits)
            throw new TargetDataException($"{targets.Count} targets hold {count} features together; at most {(1 << EntryBits) - 1} fit in one index");
        Count = count;
        desc = GC.AllocateArray<ulong>((count * 4) + 8, pinned: true);
        descStart = CacheLineStart(desc);
        target = new int[count];
        RefX = new float[count];
        RefY = new float[count];
        var n = 0;
        foreach (var t in targets)
        {
            foreach (var set in t.Data.Features)
            {
                for (var i = 0; i < set.Count; i++)
                {
                    var d = set.Descriptors.AsSpan(i * 32, 32);
                    for (var w = 0; w < 4; w++) desc[descStart + (n * 4) + w] = BitConverter.ToUInt64(d[(w * 8)..]);
                    target[n] = t.Index;
                    RefX[n] = set.X[i];
                    RefY[n] = set.Y[i];
                    n++;
                }
            }
        }
        // Up to about a hundred targets the buckets stay as tuned; beyond, they grow with the database (a thousand
        // targets: 21 bits, detection 33 ms instead of 131 ms at 17 bits, the same targets found).
        var descriptors = desc.AsSpan(descStart, count * 4);
        var keyBits = Math.Clamp((int)Math.Ceiling(Math.Log2(Math.Max(1, count) / 4.0)), KeyBits, MaxKeyBits);
        numberedInOrder = true;
        for (var e = 1; e < count; e++) numberedInOrder &= target[e] >= target[e - 1];
        targetEnd = new int[count == 0 ? 1 : target[count - 1] + 1];
        for (var e = 0; e < count; e++) targetEnd[target[e]] = e + 1;
        for (var t = 1; t < targetEnd.Length; t++) targetEnd[t] = Math.Max(targetEnd[t], targetEnd[t - 1]);
        blockTarget = new int[(count >> BlockBits) + 1];
        for (var b = 0; b < blockTarget.Length; b++) blockTarget[b] = count == 0 ? 0 : target[Math.Min(count - 1, b << BlockBits)];
        masks = ChooseBits(descriptors, count, keyBits);
        keyShifts = masks.Select(m => new[] { 0, BitOperations.PopCount(m[0]), BitOperations.PopCount(m[0]) + BitOperations.PopCount(m[1]), BitOperations.PopCount(m[0]) + BitOperations.PopCount(m[1]) + BitOperations.PopCount(m[2]) }).ToArray();
        this.start = new int[Tables][];
        this.slots = new ulong[Tables][];
        var buckets = 1 << keyBits;
        // The tables are independent of one another.
        Parallel.For(0, Tables, t =>
        {
            var descriptors = desc.AsSpan(descStart, count * 4);
            var start = new int[buckets + 1];
            var keys = new int[count];
            for (var e = 0; e < count; e++)
            {
                keys[e] = Key(descriptors.Slice(e * 4, 4), masks[t], keyShifts[t]);
                start[keys[e] + 1]++;
            }
            for (var b = 0; b < buckets; b++) start[b + 1] += start[b];
            var fill = (int[])start.Clone();
            // One 64-bit slot per entry: its number and the first 41 bits of its descriptor, so that scanning a
            // bucket reads one run of memory and most candidates are rejected without another fetch.
            var slots = new ulong[count];
            for (var e = 0; e < count; e++)
                slots[fill[keys[e]]++] = (descriptors[e * 4] & ~((1UL << EntryBits) - 1)) | (uint)e;
            this.start[t] = start;
            this.slots[t] = slots;
        });
    }

    public int Count { get; }

    public float[] RefX { get; }

    public float[] RefY { get; }

    public int TargetOf(int entry) => target[entry];

    /// <summary>
    /// Best entry for each query descriptor (4 words each) with its distance, or -1 where no entry is close and
    /// unambiguous. Entries of targets flagged in <paramref name="skip"/> are ignored.
    /// </summary>
    /// <remarks>
    /// Memory, not arithmetic, is what this costs: a bucket's slots carry the first bits of their descriptors,
    /// so most candidates are rejected on one sequential read, and only near ones fetch their full descriptor, at most
    /// about <see cref="CandidatesPerTable"/> per table. An entry met in several tables is simply compared again
    /// (cheaper than remembering it).
    /// </remarks>
    public unsafe void Match(ReadOnlySpan<ulong> queries, int queryCount, Span<int> bestEntry, Span<int> bestDistance, ReadOnlySpan<bool> skip)
    {
        // Queries go through in a pipeline of three: the bucket bounds of the query two ahead and the bucket slots
        // of the next one are fetched while this one is compared, and all its candidates' descriptors are asked for
        // before the first is compared, so that the cache misses of a large database overlap.
        Span<int> keys = stackalloc int[3 * Tables];
        Span<int> begins = stackalloc int[2 * Tables];
        Span<int> ends = stackalloc int[2 * Tables];
        Span<int> found = stackalloc int[Tables * MaxPerTable];
        Span<int> distances = stackalloc int[Tables * MaxPerTable];
        Span<int> owners = stackalloc int[Tables * MaxPerTable];
        const ulong prefixMask = ~((1UL << EntryBits) - 1);
        const ulong entryMask = (1UL << EntryBits) - 1;
        fixed (ulong* descriptors = &desc[descStart])
        {
            for (var step = -2; step < queryCount; step++)
            {
                if (step + 2 < queryCount)
                {
                    var ahead = keys.Slice(((step + 2) % 3) * Tables, Tables);
                    var query = queries.Slice((step + 2) * 4, 4);
                    for (var t = 0; t < Tables; t++)
                    {
                        ahead[t] = Key(query, masks[t], keyShifts[t]);
                        Prefetch(ref start[t][ahead[t]]);
                    }
                }
                if (step + 1 >= 0 && step + 1 < queryCount)
                {
                    var next = keys.Slice(((step + 1) % 3) * Tables, Tables);
                    var b = begins.Slice(((step + 1) & 1) * Tables, Tables);
                    var e = ends.Slice(((step + 1) & 1) * Tables, Tables);
                    for (var t = 0; t < Tables; t++)
                    {
                        var start = this.start[t];
                        b[t] = start[next[t]];
                        e[t] = start[next[t] + 1];
                        if (e[t] > b[t]) Prefetch(ref slots[t][b[t]]);
                    }
                }
                if (step < 0) continue;
                var q = step;
                var qs = queries.Slice(q * 4, 4);
                var q0 = qs[0];
                var q1 = qs[1];
                var q2 = qs[2];
                var q3 = qs[3];
                var qPrefix = q0 & prefixMask;
                var myBegins = begins.Slice((q & 1) * Tables, Tables);
                var myEnds = ends.Slice((q & 1) * Tables, Tables);
                var n = 0;
                for (var t = 0; t < Tables; t++)
                {
                    var bucket = slots[t].AsSpan(myBegins[t], myEnds[t] - myBegins[t]);
                    var limit = bucket.Length > CandidatesPerTable ? PrefixLimit(bucket, qPrefix) : PrefixDistance;
                    // Without a branch per slot: each is written, and kept (the count moves on) only when near.
                    var stop = n + MaxPerTable;
                    for (var k = 0; k < bucket.Length && n < stop; k++)
                    {
                        var slot = bucket[k];
                        found[n] = (int)(slot & entryMask);
                        n += BitOperations.PopCount((slot ^ qPrefix) & prefixMask) <= limit ? 1 : 0;
                    }
                }
                for (var i = 0; i < n; i++) Prefetch(ref descriptors[found[i] * 4]);
                for (var i = 0; i < n; i++)
                {
                    var e = found[i];
                    var d = descriptors + (e * 4);
                    owners[i] = TargetOfEntry(e);
                    distances[i] = BitOperations.PopCount(q0 ^ d[0])
                        + BitOperations.PopCount(q1 ^ d[1])
                        + BitOperations.PopCount(q2 ^ d[2])
                        + BitOperations.PopCount(q3 ^ d[3]);
                }
                var best = -1;
                var bestTarget = -1;
                var bestD = int.MaxValue;
                var otherD = int.MaxValue;
                for (var i = 0; i < n; i++)
                {
                    var tg = owners[i];
                    if (skip.Length > tg && skip[tg]) continue;
                    var d = distances[i];
                    if (d < bestD)
                    {
                        if (best >= 0 && bestTarget != tg) otherD = Math.Min(otherD, bestD);
                        bestD = d;
                        best = found[i];
                        bestTarget = tg;
                    }
                    else if (tg != bestTarget && d < otherD)
                    {
                        otherD = d;
                    }
                }
                var accepted = best >= 0 && bestD <= MaxDistance && bestD < Ratio * otherD;
                bestEntry[q] = accepted ? best : -1;
                bestDistance[q] = accepted ? bestD : int.MaxValue;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch<T>(ref T at)
        where T : unmanaged
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref at));
    }

    /// <summary>The target of an entry, from the small block tables (entries are numbered target by target).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TargetOfEntry(int entry)
    {
        if (!numberedInOrder) return target[entry];
        var t = blockTarget[entry >> BlockBits];
        while (entry >= targetEnd[t]) t++;
        return t;
    }

    /// <summary>Where in <paramref name="array"/> (pinned) the first word on a 64-byte boundary is.</summary>
    private static int CacheLineStart(ulong[] array)
    {
        var handle = GCHandle.Alloc(array, GCHandleType.Pinned);
        var address = (long)handle.AddrOfPinnedObject();
        handle.Free();
        return (int)(((64 - (address & 63)) & 63) / sizeof(ulong));
    }

    /// <summary>
    /// The prefix distance up to which a full bucket's candidates are compared, so that about
    /// <see cref="CandidatesPerTable"/> of them are: the nearest by their first bits, which a true match shares.
    /// </summary>
    private static int PrefixLimit(ReadOnlySpan<ulong> bucket, ulong qPrefix)
    {
        Span<int> histogram = stackalloc int[PrefixDistance + 1];
        foreach (var slot in bucket)
        {
            var d = BitOperations.PopCount((slot ^ qPrefix) & ~((1UL << EntryBits) - 1));
            if (d <= PrefixDistance) histogram[d]++;
        }
        var taken = 0;
        for (var d = 0; d <= PrefixDistance; d++)
        {
            taken += histogram[d];
            if (taken >= CandidatesPerTable) return d;
        }
        return PrefixDistance;
    }

    private static int Key(ReadOnlySpan<ulong> d, ulong[] masks, int[] shifts)
    {
        if (Bmi2.X64.IsSupported)
        {
            var key = Bmi2.X64.ParallelBitExtract(d[0], masks[0]);
            key |= Bmi2.X64.ParallelBitExtract(d[1], masks[1]) << shifts[1];
            key |= Bmi2.X64.ParallelBitExtract(d[2], masks[2]) << shifts[2];
            key |= Bmi2.X64.ParallelBitExtract(d[3], masks[3]) << shifts[3];
            return (int)key;
        }
        var k = 0;
        var bit = 0;
        for (var w = 0; w < 4; w++)
        {
            var m = masks[w];
            while (m != 0)
            {
                var b = BitOperations.TrailingZeroCount(m);
                if (((d[w] >> b) & 1) != 0) k |= 1 << bit;
                bit++;
                m &= m - 1;
            }
        }
        return k;
    }

    /// <summary>
    /// Bits for the keys, preferring bits that split the database evenly (a bit that is nearly always set
    /// only makes buckets fuller). The choice is seeded, so an index is the same every run.
    /// </summary>
    private static ulong[][] ChooseBits(ReadOnlySpan<ulong> desc, int count, int keyBits)
    {
        // How often each bit is set, from a histogram of byte values (one pass, one increment per byte): this runs
        // whenever a target joins a running tracker.
        var byteValues = new int[32 * 256];
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(desc[..(count * 4)]);
        for (var i = 0; i < bytes.Length; i++) byteValues[((i & 31) << 8) | bytes[i]]++;
        var ones = new int[256];
        for (var k = 0; k < 32; k++)
            for (var v = 1; v < 256; v++)
            {
                var c = byteValues[(k << 8) | v];
                if (c == 0) continue;
                for (var bit = 0; bit < 8; bit++)
                    if (((v >> bit) & 1) != 0) ones[(k * 8) + bit] += c;
            }
        var balance = new double[256];
        for (var b = 0; b < 256; b++) balance[b] = count == 0 ? 0 : Math.Abs((ones[b] / (double)count) - 0.5);
        var ranked = Enumerable.Range(0, 256).OrderBy(b => balance[b]).Take(160).ToArray();
        var rnd = new Random(20260627);
        var masks = new ulong[Tables][];
        for (var t = 0; t < Tables; t++)
        {
            var m = new ulong[4];
            var picked = ranked.OrderBy(_ => rnd.Next()).Take(keyBits);
            foreach (var b in picked) m[b >> 6] |= 1UL << (b & 63);
            masks[t] = m;
        }
        return masks;
    }
}

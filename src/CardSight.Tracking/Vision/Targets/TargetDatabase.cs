namespace CardSight.Tracking.Vision;

/// <summary>
/// The targets a tracker looks for, with one descriptor index over all of them. Built once; immutable after
/// that, so a worker thread may read it while the caller keeps its own reference.
/// </summary>
public sealed class TargetDatabase : IDisposable
{
    private readonly List<PreparedTarget> targets = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<FeatureKind, Lazy<ReferenceFeatures>> libraryFeatures = new();

    public TargetDatabase(IEnumerable<TargetData> targets)
        : this(targets.Select(t => (t, (string?)null)), null)
    {
    }

    /// <summary>
    /// The targets, prepared only where <paramref name="previous"/> does not hold the same data already: a target
    /// joining or leaving a running tracker costs one preparation and a new index, not the preparation of every
    /// target again. <paramref name="previous"/> may go on being used, and be disposed at any time.
    /// </summary>
    public TargetDatabase(IEnumerable<TargetData> targets, TargetDatabase? previous)
        : this(targets.Select(t => (t, (string?)null)), previous)
    {
    }

    /// <summary>
    /// Prepares every target that can be; one that cannot (its picture does not decode, its name is
    /// taken) is left out and named in <see cref="Skipped"/> with its source, and the others go on.
    /// </summary>
    private TargetDatabase(IEnumerable<(TargetData Data, string? Source)> targets, TargetDatabase? previous)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var names = new Dictionary<string, string?>(StringComparer.Ordinal);
        var skipped = new List<string>();
        var accepted = new List<(TargetData Data, string From)>();
        foreach (var (t, source) in targets)
        {
            var from = source != null ? $"'{source}': " : string.Empty;
            if (!names.TryAdd(t.Name, source))
            {
                var first = names[t.Name] is { } f ? $" (the one used is in '{f}')" : string.Empty;
                skipped.Add($"{from}two targets are named '{t.Name}'{first}; every target needs its own name");
                continue;
            }
            accepted.Add((t, from));
        }
        // Preparing a target (decoding, pyramid, points to follow) is independent of the others: a thousand
        // prepare in parallel; one that cannot be prepared is left out and the others are numbered in order.
        var prepared = new PreparedTarget?[accepted.Count];
        var failures = new string?[accepted.Count];
        var earlier = new Dictionary<TargetData, PreparedTarget>(ReferenceEqualityComparer.Instance);
        if (previous != null)
            foreach (var p in previous.targets) earlier.TryAdd(p.Data, p);
        for (var i = 0; i < accepted.Count; i++)
            if (earlier.TryGetValue(accepted[i].Data, out var p)) prepared[i] = p.Share(i);
        var fresh = 0;
        Parallel.For(0, accepted.Count, i =>
        {
            if (prepared[i] != null) return;
            Interlocked.Increment(ref fresh);
            try
            {
                prepared[i] = new PreparedTarget(accepted[i].Data, i);
            }
            catch (TargetDataException e)
            {
                failures[i] = accepted[i].From + e.Message;
            }
        });
        for (var i = 0; i < accepted.Count; i++)
        {
            if (prepared[i] is { } p)
            {
                p.Index = this.targets.Count;
                this.targets.Add(p);
            }
            else
            {
                skipped.Add(failures[i]!);
            }
        }
        Skipped = skipped;
        Prepared = fresh;
        try
        {
            Index = new DescriptorIndex(this.targets);
            Appearance = new AppearanceModel(this.targets);
            SmallAppearance = new AppearanceModel(this.targets, small: true);
        }
        catch
        {
            // Nobody gets this database to dispose: its targets (and its hold on the ones taken over) go now.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads every target data file of a folder, in name order. A file that cannot be read or prepared
    /// is left out and named in <see cref="Skipped"/>; only a folder with no usable file at all fails.
    /// </summary>
    public static TargetDatabase LoadDirectory(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (!Directory.Exists(directory))
            throw new TargetDataException($"target folder '{directory}' does not exist");
        var files = Directory.GetFiles(directory, "*" + TargetDataFile.Extension).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
            throw new TargetDataException($"target folder '{directory}' holds no {TargetDataFile.Extension} files (build them with 'cardsight targets build')");
        var read = new List<(TargetData, string?)>();
        var unreadable = new List<string>();
        foreach (var file in files)
        {
            try
            {
                read.Add((TargetDataFile.Read(file), file));
            }
            catch (TargetDataException e)
            {
                unreadable.Add(e.Message);
            }
        }
        var db = new TargetDatabase(read, null);
        db.Skipped = [.. unreadable, .. db.Skipped];
        if (db.Count > 0)
            return db;
        db.Dispose();
        throw new TargetDataException($"target folder '{directory}' holds no usable target: {db.Skipped[0]}");
    }

    /// <summary>Why each target that was given but left out could not be used, naming it.</summary>
    public IReadOnlyList<string> Skipped { get; private set; }

    public int Count => targets.Count;

    /// <summary>Targets this database prepared itself; the others it took over from the database it was made after.</summary>
    public int Prepared { get; }

    public IEnumerable<string> Names => targets.Select(t => t.Name);

    public TargetData this[int index] => targets[index].Data;

    internal IReadOnlyList<PreparedTarget> Targets => targets;

    internal DescriptorIndex Index { get; }

    internal AppearanceModel Appearance { get; }

    /// <summary>The same on the coarser grid that cards tiny in the frame are compared on.</summary>
    internal AppearanceModel SmallAppearance { get; }

    /// <summary>
    /// The targets' features of one of the vision library's kinds, described from the reference pictures the first
    /// time a tracker asks for them (when its worker is prepared, not per frame), then shared.
    /// </summary>
    internal ReferenceFeatures ReferenceFeaturesOf(FeatureKind kind) =>
        libraryFeatures.GetOrAdd(kind, k => new Lazy<ReferenceFeatures>(() => ReferenceFeatures.Describe(targets, k))).Value;

    public int IndexOf(string name) => targets.FindIndex(t => t.Name == name);

    public void Dispose()
    {
        foreach (var t in targets) t.Dispose();
    }
}

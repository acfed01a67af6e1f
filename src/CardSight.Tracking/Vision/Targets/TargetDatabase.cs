namespace CardSight.Tracking.Vision;

/// <summary>
/// The targets a tracker looks for, with one descriptor index over all of them. Built once; immutable after
/// that, so a worker thread may read it while the caller keeps its own reference.
/// </summary>
public sealed class TargetDatabase : IDisposable
{
    private readonly List<PreparedTarget> targets = [];

    public TargetDatabase(IEnumerable<TargetData> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var list = targets.ToList();
        foreach (var t in list)
        {
            if (!names.Add(t.Name))
                throw new TargetDataException($"two targets are named '{t.Name}'; every target needs its own name");
        }
        // Preparing a target (decoding, pyramid, points to follow) is independent of the others: a thousand load in parallel.
        var prepared = new PreparedTarget[list.Count];
        try
        {
            Parallel.For(0, list.Count, i => prepared[i] = new PreparedTarget(list[i], i));
        }
        catch (AggregateException e) when (e.InnerException is TargetDataException inner)
        {
            foreach (var p in prepared) p?.Dispose();
            throw inner;
        }
        this.targets.AddRange(prepared);
        Index = new DescriptorIndex(this.targets);
        Appearance = new AppearanceModel(this.targets);
    }

    /// <summary>Loads every target data file of a folder, in name order.</summary>
    public static TargetDatabase LoadDirectory(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (!Directory.Exists(directory))
            throw new TargetDataException($"target folder '{directory}' does not exist");
        var files = Directory.GetFiles(directory, "*" + TargetDataFile.Extension).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
            throw new TargetDataException($"target folder '{directory}' holds no {TargetDataFile.Extension} files (build them with 'cardsight targets build')");
        return new TargetDatabase(files.Select(TargetDataFile.Read).ToList());
    }

    public int Count => targets.Count;

    public IEnumerable<string> Names => targets.Select(t => t.Name);

    public TargetData this[int index] => targets[index].Data;

    internal IReadOnlyList<PreparedTarget> Targets => targets;

    internal DescriptorIndex Index { get; }

    internal AppearanceModel Appearance { get; }

    public int IndexOf(string name) => targets.FindIndex(t => t.Name == name);

    public void Dispose()
    {
        foreach (var t in targets) t.Dispose();
    }
}

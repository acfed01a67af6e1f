using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// The names of the cards an image tracker holds as tracked, and their newest poses. A card tracked by a worker
/// that is being replaced is held for a few results of the new one, so that adding a card never makes the
/// others flicker.
/// </summary>
internal sealed class TrackedSet
{
    /// <summary>Results of a new worker during which a card the old one tracked stays tracked.</summary>
    public const int HeldResultsAfterRebuild = 5;

    private readonly HashSet<string> tracked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TargetPose> poses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> held = new(StringComparer.Ordinal);

    /// <summary>True when the card is tracked and has a pose.</summary>
    public bool IsTracked(string name) => name.Length > 0 && tracked.Contains(name) && poses.ContainsKey(name);

    public bool TryGetPose(string name, out TargetPose pose) => poses.TryGetValue(name, out pose!);

    public void Clear()
    {
        tracked.Clear();
        held.Clear();
    }

    /// <summary>The worker is being replaced: every tracked card is held until the new one had time to see it.</summary>
    public void HoldAll()
    {
        foreach (var name in tracked) held[name] = HeldResultsAfterRebuild;
    }

    /// <summary>Sets a card's state directly, posed a little in front of the camera.</summary>
    public void Set(string name, bool isTracked)
    {
        if (isTracked)
        {
            tracked.Add(name);
            poses[name] = new TargetPose(name, -1, [], [], new System.Numerics.Quaternion(1, 0, 0, 0), new System.Numerics.Vector3(0, 0, 0.25f));
        }
        else
        {
            tracked.Remove(name);
        }
    }

    /// <summary>Forgets a card altogether: not tracked, not held, no pose.</summary>
    public void Forget(string name)
    {
        tracked.Remove(name);
        held.Remove(name);
        poses.Remove(name);
    }

    /// <summary>Takes the poses of the newest result.</summary>
    public void TakePoses(TrackingResult newest)
    {
        var newestPoses = newest.Poses;
        for (var i = 0; i < newestPoses.Count; i++) poses[newestPoses[i].Name] = newestPoses[i];
    }

    /// <summary>Takes the tracked names of one result, in the order results come.</summary>
    public void Apply(TrackingResult result)
    {
        tracked.Clear();
        var found = result.Poses;
        for (var i = 0; i < found.Count; i++)
        {
            tracked.Add(found[i].Name);
            held.Remove(found[i].Name);
        }
        if (held.Count == 0) return;
        foreach (var name in held.Keys.ToList())
        {
            var left = held[name] - 1;
            if (left <= 0) held.Remove(name);
            else
            {
                held[name] = left;
                tracked.Add(name);
            }
        }
    }
}

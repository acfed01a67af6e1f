namespace CardSight.App;

/// <summary>Loads and places the content of a recognised card.</summary>
public sealed class EasyARLoadARContentCommand : BaseCommand
{
    /// <summary>
    /// Content names for which a load has been started in this run, each once, in first-load order; the
    /// rating request waits for two of them. Never stored, never shrinks during a run.
    /// </summary>
    public static List<string> UniqueTargets { get; } = [];
}

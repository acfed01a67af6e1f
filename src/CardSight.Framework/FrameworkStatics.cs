namespace CardSight.Framework;

/// <summary>
/// The framework's one reset of process-wide state: the statics its scripts find by name. A static
/// added to the framework is forgotten here too.
/// </summary>
public static class FrameworkStatics
{
    /// <summary>Forgets the first context and the views waiting for one (a fresh application in the same process).</summary>
    public static void Reset()
    {
        Context.firstContext = null;
        Context.Unclaimed.Clear();
    }
}

namespace CardSight.Framework;

/// <summary>How much of its start-up a context does by itself.</summary>
public enum ContextStartupFlags
{
    /// <summary>The constructor starts the context (bindings and launch).</summary>
    Automatic,

    /// <summary>Bindings and launch happen when <see cref="Context.Start"/> is called.</summary>
    ManualMapping,

    /// <summary><see cref="Context.Start"/> makes the bindings; the subclass launches when it chooses.</summary>
    ManualLaunch,
}

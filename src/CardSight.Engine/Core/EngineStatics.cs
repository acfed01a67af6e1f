namespace CardSight.Engine;

/// <summary>
/// The engine's one reset of process-wide state. Engine state that belongs to a scene lives on its
/// <see cref="EngineHost"/>, so a new host starts clean; what stays process-wide (a static a
/// script must find by name) is forgotten here, and only here.
/// </summary>
public static class EngineStatics
{
    /// <summary>Forgets the state shared by code that runs with no host.</summary>
    public static void Reset() => HostState.Unhosted = new HostState();
}

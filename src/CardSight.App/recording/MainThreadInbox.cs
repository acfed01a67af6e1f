using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Hands work from other threads (file copies, consent answers, finished recordings) to the frame loop of
/// the running host: run at the start of its next frame, in posting order.
/// </summary>
public static class MainThreadInbox
{
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (EngineHost.Current is { } host) host.Post(action);
        else Log.Warning("No running host to hand work to; it is dropped");
    }
}

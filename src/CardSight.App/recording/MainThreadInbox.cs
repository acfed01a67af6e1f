using System.Collections.Concurrent;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Hands work from other threads (file copies, consent answers, finished recordings) to the frame loop:
/// posted from anywhere, run at the start of the next frame of the running host, in posting order.
/// </summary>
public static class MainThreadInbox
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static EngineHost? hookedHost;
    private static readonly Action PumpHook = Pump;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Makes sure the running host empties the inbox every frame; called on the main thread.</summary>
    public static void Attach()
    {
        var host = EngineHost.Current;
        if (host == null || ReferenceEquals(host, hookedHost)) return;
        hookedHost = host;
        host.AddFrameHook(FramePhase.EarlyUpdate, PumpHook);
    }

    /// <summary>Runs what is waiting; a failing action is logged and the rest still run.</summary>
    public static void Pump()
    {
        var n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
#pragma warning disable CA1031 // one failing hand-over must not stop the others or the frame
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, "main-thread hand-over");
            }
        }
    }

    public static void ResetStatics()
    {
        Queue.Clear();
        hookedHost = null;
    }
}

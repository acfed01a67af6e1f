using System.Collections;
using System.Collections.Concurrent;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>The scene component that runs the executor's routines and starts the queued ones each frame.</summary>
public sealed class CoroutineWorker : Behaviour
{
    /// <summary>Routines waiting to start; filled from any thread.</summary>
    public readonly ConcurrentQueue<IEnumerator> executeOnUpdate = new();

    public bool isStop;

    public void StopCoroutines()
    {
        isStop = true;
        StopAllRoutines();
    }

    protected override void Update()
    {
        if (isStop) StopAllRoutines();
        while (executeOnUpdate.TryDequeue(out var routine))
            StartRoutine(routine);
    }
}

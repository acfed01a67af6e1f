using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The executor: its routines belong to one worker object that survives scene loads, so they go on
/// when the screen or command that started them is gone.
/// </summary>
public sealed class CoroutineExecutor : IExecutor
{
    public CoroutineExecutor()
    {
        var so = new SceneObject("CoroutineWorker");
        _worker = so.AddComponent<CoroutineWorker>();
        instance = this;
        EngineObject.DontDestroyOnLoad(so);
    }

    ~CoroutineExecutor()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        _worker = null;
    }

    /// <summary>The most recently constructed executor.</summary>
    public static CoroutineExecutor? instance { get; internal set; }

    internal CoroutineWorker? _worker { get; private set; }

    private CoroutineWorker Worker => _worker ?? throw new ObjectDisposedException(nameof(CoroutineExecutor));

    public Routine Execute(IEnumerator routine) => Worker.StartRoutine(routine);

    public void ExecuteOnUpdate(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Worker.executeOnUpdate.Enqueue(routine);
    }

    public void StopExecution(IEnumerator routine) => Worker.StopRoutine(routine);

    public void StopExecution(Routine handle) => Worker.StopRoutine(handle);
}

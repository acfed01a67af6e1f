using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Runs routines for plain objects (commands, services) that have no frame life of their own.</summary>
public interface IExecutor
{
    /// <summary>Starts the routine at once: it runs to its first suspension before this returns.</summary>
    Routine Execute(IEnumerator routine);

    /// <summary>Queues the routine to start in the next frame; the only operation callable from any thread.</summary>
    void ExecuteOnUpdate(IEnumerator routine);

    void StopExecution(IEnumerator routine);

    void StopExecution(Routine handle);
}

using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace CardSight.Desktop.Tests;

/// <summary>
/// The one thread every window test runs on. The drawing library's GL context belongs to the thread that
/// opened the window; a test run from another pool thread drew through a context that was not current
/// there, which crashed the test host now and then.
/// </summary>
public sealed class WindowThread : SynchronizationContext
{
    private static readonly Lazy<WindowThread> Shared = new(() => new WindowThread());

    private readonly BlockingCollection<(SendOrPostCallback Work, object? State)> queue = [];
    private readonly Thread thread;

    private WindowThread()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    public static WindowThread Instance => Shared.Value;

    public static bool IsCurrent => Shared.IsValueCreated && Thread.CurrentThread == Shared.Value.thread;

    /// <summary>Starts asynchronous work on the window thread; its continuations stay there too.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Instance.Post(async _ =>
        {
            try
            {
                done.SetResult(await work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, null);
        return done.Task;
    }

    /// <summary>Runs an action on the window thread and waits for it.</summary>
    public static void Invoke(Action action) => Instance.Send(_ => action(), null);

    public override void Post(SendOrPostCallback d, object? state) => queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Thread.CurrentThread == thread)
        {
            d(state);
            return;
        }
        using var finished = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                finished.Set();
            }
        }, null);
        finished.Wait();
        failure?.Throw();
    }

    public override SynchronizationContext CreateCopy() => this;

    private void Loop()
    {
        SetSynchronizationContext(this);
        foreach (var (work, state) in queue.GetConsumingEnumerable()) work(state);
    }
}

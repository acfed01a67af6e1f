using System.Collections.Concurrent;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Runs a <see cref="CardTracker"/> on a worker thread. The caller hands in frames with <see cref="Submit"/>
/// and collects results with <see cref="TryGetResult"/>; neither ever waits. When frames come faster than
/// they are tracked, the worker skips to the newest one (a stale frame is worth nothing to a live view), so
/// the results stay in frame order with gaps, and each carries the frame it was computed on.
/// </summary>
public sealed class TrackingPipeline : IDisposable
{
    /// <summary>Results kept for a caller that stopped collecting; older ones are dropped beyond this.</summary>
    public const int MaxPendingResults = 16;

    private readonly CardTracker tracker;
    private readonly Thread worker;
    private readonly ConcurrentQueue<TrackingResult> results = new();
    private readonly SemaphoreSlim signal = new(0);
    private CameraFrame? pending;
    private volatile bool stopping;
    private long dropped;
    private long droppedResults;
    private Exception? failure;

    public TrackingPipeline(CardTracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        this.tracker = tracker;
        worker = new Thread(Run) { IsBackground = true, Name = "card tracking" };
        worker.Start();
    }

    /// <summary>Frames replaced by a newer one before the worker got to them.</summary>
    public long DroppedFrames => Interlocked.Read(ref dropped);

    /// <summary>Results not yet collected (at most <see cref="MaxPendingResults"/>).</summary>
    public int PendingResults => results.Count;

    /// <summary>Results dropped because the caller did not collect them in time.</summary>
    public long DroppedResults => Interlocked.Read(ref droppedResults);

    /// <summary>Queues a frame for tracking, replacing a frame still waiting. Never blocks.</summary>
    public void Submit(CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(stopping, this);
        if (failure != null) throw new InvalidOperationException("card tracking stopped after an error", failure);
        if (Interlocked.Exchange(ref pending, frame) != null) Interlocked.Increment(ref dropped);
        else signal.Release();
    }

    /// <summary>The oldest result not yet collected, if any. Never blocks.</summary>
    public bool TryGetResult(out TrackingResult result)
    {
        if (results.TryDequeue(out var r))
        {
            result = r;
            return true;
        }
        result = null!;
        return false;
    }

    private void Run()
    {
        while (true)
        {
            signal.Wait();
            if (stopping) return;
            var frame = Interlocked.Exchange(ref pending, null);
            if (frame == null) continue;
            try
            {
                results.Enqueue(tracker.Process(frame));
                // A paused caller must not make the queue grow without end; its oldest results are stale anyway.
                while (results.Count > MaxPendingResults && results.TryDequeue(out _)) Interlocked.Increment(ref droppedResults);
            }
#pragma warning disable CA1031 // the failure is kept and rethrown to the caller on its next Submit
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
                return;
            }
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        signal.Release();
        worker.Join();
        signal.Dispose();
    }
}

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

    private readonly CardTracker _tracker;
    private readonly Thread _worker;
    private readonly ConcurrentQueue<TrackingResult> _results = new();
    private readonly SemaphoreSlim _signal = new(0);
    private CameraFrame? _pending;
    private volatile bool _stopping;
    private long _dropped;
    private long _droppedResults;
    private Exception? _failure;

    public TrackingPipeline(CardTracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        _tracker = tracker;
        _worker = new Thread(Run) { IsBackground = true, Name = "card tracking" };
        _worker.Start();
    }

    /// <summary>Frames replaced by a newer one before the worker got to them.</summary>
    public long DroppedFrames => Interlocked.Read(ref _dropped);

    /// <summary>Results not yet collected (at most <see cref="MaxPendingResults"/>).</summary>
    public int PendingResults => _results.Count;

    /// <summary>Results dropped because the caller did not collect them in time.</summary>
    public long DroppedResults => Interlocked.Read(ref _droppedResults);

    /// <summary>Queues a frame for tracking, replacing a frame still waiting. Never blocks.</summary>
    public void Submit(CameraFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (_failure != null) throw new InvalidOperationException("card tracking stopped after an error", _failure);
        if (Interlocked.Exchange(ref _pending, frame) != null) Interlocked.Increment(ref _dropped);
        else _signal.Release();
    }

    /// <summary>The oldest result not yet collected, if any. Never blocks.</summary>
    public bool TryGetResult(out TrackingResult result)
    {
        if (_results.TryDequeue(out var r))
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
            _signal.Wait();
            if (_stopping) return;
            var frame = Interlocked.Exchange(ref _pending, null);
            if (frame == null) continue;
            try
            {
                _results.Enqueue(_tracker.Process(frame));
                // A paused caller must not make the queue grow without end; its oldest results are stale anyway.
                while (_results.Count > MaxPendingResults && _results.TryDequeue(out _)) Interlocked.Increment(ref _droppedResults);
            }
#pragma warning disable CA1031 // the failure is kept and rethrown to the caller on its next Submit
            catch (Exception e)
#pragma warning restore CA1031
            {
                _failure = e;
                return;
            }
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _signal.Release();
        _worker.Join();
        _signal.Dispose();
    }
}

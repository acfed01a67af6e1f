namespace CardSight.TestSupport;

/// <summary>
/// An analytics collector on 127.0.0.1 that answers each batch as <see cref="Mode"/> says at the time it
/// arrives: a status code, or a stall that never answers. It records every batch with its answer.
/// </summary>
public sealed class LoopbackCollector : IDisposable
{
    public const int Stall = LoopbackHttpServer.Stall;

    private readonly LoopbackHttpServer server = new("/v1/events");
    private readonly System.Collections.Concurrent.ConcurrentQueue<ReceivedBatch> batches = new();
    private int mode = 200;

    public LoopbackCollector()
    {
        server.Respond = request =>
        {
            var status = Mode;
            batches.Enqueue(ReceivedBatch.Parse(request, status));
            return (status, string.Empty);
        };
    }

    public Uri Endpoint => server.Endpoint;

    /// <summary>The status code for the next batches, or <see cref="Stall"/>.</summary>
    public int Mode
    {
        get => Volatile.Read(ref mode);
        set => Volatile.Write(ref mode, value);
    }

    public IReadOnlyList<ReceivedBatch> Batches => batches.ToArray();

    /// <summary>Ids of the events in batches answered 2xx, in arrival order (repeats kept).</summary>
    public IReadOnlyList<Guid> AcceptedIds =>
        batches.Where(b => b.Status is >= 200 and <= 299).SelectMany(b => b.Events.Select(e => e.Id)).ToArray();

    public void Dispose() => server.Dispose();
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CardSight.TestSupport;

/// <summary>
/// A minimal HTTP/1.1 collector on 127.0.0.1 that answers each batch as <see cref="Mode"/> says at the time
/// it arrives: a status code, or a stall that never answers. It records every batch with its answer.
/// </summary>
public sealed class LoopbackCollector : IDisposable
{
    public const int Stall = -1;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<ReceivedBatch> batches = new();
    private readonly Task acceptLoop;
    private int mode = 200;

    public LoopbackCollector()
    {
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Endpoint = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/v1/events");
        acceptLoop = Task.Run(AcceptAsync);
    }

    public Uri Endpoint { get; }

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

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[8192];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    int headerEnd;
                    while ((headerEnd = IndexOfHeaderEnd(buffer)) < 0)
                    {
                        var read = await stream.ReadAsync(chunk, stop.Token);
                        if (read == 0)
                            return;
                        buffer.AddRange(chunk.AsSpan(0, read).ToArray());
                    }
                    var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
                    var length = ContentLength(head);
                    var bodyStart = headerEnd + 4;
                    while (buffer.Count < bodyStart + length)
                    {
                        var read = await stream.ReadAsync(chunk, stop.Token);
                        if (read == 0)
                            return;
                        buffer.AddRange(chunk.AsSpan(0, read).ToArray());
                    }
                    var body = buffer.GetRange(bodyStart, length).ToArray();
                    buffer.RemoveRange(0, bodyStart + length);

                    var status = Mode;
                    batches.Enqueue(ReceivedBatch.Parse(head, body, status));
                    if (status == Stall)
                    {
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    var reply = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
                        $"HTTP/1.1 {status} Test\r\nContent-Length: 0\r\n\r\n"));
                    await stream.WriteAsync(reply, stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
            {
            }
        }
    }

    private static int IndexOfHeaderEnd(List<byte> buffer)
    {
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
                return i;
        }
        return -1;
    }

    private static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                return int.Parse(line["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
        }
        return 0;
    }
}

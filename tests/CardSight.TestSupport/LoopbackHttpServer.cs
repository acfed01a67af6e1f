/*
 * Serves plain HTTP over a TcpListener so that tests can point real clients at it. The constructor
 * starts listening and runs AcceptAsync in the background, which hands each connection to its own
 * ServeAsync task. That task reads one request at a time from a byte buffer, asks Respond for the
 * answer, records the request and writes the reply, until the client closes or the server stops.
 * Dispose cancels the shared token, which ends the accept loop, pending reads and stalled answers.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CardSight.TestSupport;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 for tests: it records every request (method, path, headers,
/// body bytes) and answers each as <see cref="Respond"/> says at the time it arrives — a status with a
/// body (a 3xx with a Location header), or <see cref="Stall"/>, which never answers.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public const int Stall = -1;

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<Request> requests = new();
    private readonly Task acceptLoop;
    /// <summary>
    /// Volatile because a test sets the answer on its own thread while connection tasks read it.
    /// </summary>
    private volatile int status = 200;
    private volatile string body = "ok";

    public LoopbackHttpServer(string path = "/")
    {
        // The port is assigned only when the listener starts, so Address has to be built after
        // this call.
        listener.Start();
        Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + path;
        // Set before the accept loop runs, so that even the first request finds an answer
        // function.
        Respond = _ => (Status, Body);
        acceptLoop = Task.Run(AcceptAsync);
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    public string Address { get; }

    public Uri Endpoint => new(Address);

    /// <summary>The status of the next answers (or <see cref="Stall"/>), when <see cref="Respond"/> is the default.</summary>
    public int Status
    {
        get => status;
        set => status = value;
    }

    public string Body
    {
        get => body;
        set => body = value;
    }

    /// <summary>Chooses the answer to each request as it arrives; by default <see cref="Status"/> and <see cref="Body"/>.</summary>
    public Func<Request, (int Status, string Body)> Respond { get; set; }

    public IReadOnlyList<Request> Requests => requests.ToArray();

    public IReadOnlyList<string> Bodies => requests.Select(r => r.Text).ToArray();

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string ClosedAddress(string path)
    {
        // Borrows a free port from the system and closes it again, so that a connection to it
        // finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + path;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            // Waits for the accept loop only; connection tasks are not tracked and end by
            // themselves through the cancelled token.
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
                // Cancelling the token or stopping the listener shows up here as an exception,
                // which is the normal way out of the loop.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow or stalled connection does not keep others from being
            // accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    // One connection may carry several requests (clients keep connections alive).
    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            // Bytes received but not yet used. It outlives a single request because one read may
            // end in the middle of a header or already hold the start of the next request.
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
                        // The client closed the connection; a request that is only partly received
                        // is not recorded.
                        if (read == 0) return;
                        buffer.AddRange(chunk.AsSpan(0, read).ToArray());
                    }
                    var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
                    var first = lines[0].Split(' ');
                    var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                    foreach (var line in lines.Skip(1))
                    {
                        var colon = line.IndexOf(':', StringComparison.Ordinal);
                        // Lines without a name before the colon are skipped, and a repeated header
                        // keeps its last value.
                        if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }
                    // The body is measured by Content-Length alone; without that header it counts
                    // as empty.
                    var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 0;
                    // Skips the four bytes of the blank line. With headerEnd 100 and a length of
                    // 20, the body starts at 104 and the loop below reads until 124 bytes are
                    // there.
                    var bodyStart = headerEnd + 4;
                    while (buffer.Count < bodyStart + length)
                    {
                        var read = await stream.ReadAsync(chunk, stop.Token);
                        if (read == 0) return;
                        buffer.AddRange(chunk.AsSpan(0, read).ToArray());
                    }
                    var request = new Request(first[0], first.Length > 1 ? first[1] : "/", headers, buffer.GetRange(bodyStart, length).ToArray());
                    // Removes just this request; bytes beyond it stay for the next round.
                    buffer.RemoveRange(0, bodyStart + length);
                    var (answer, text) = Respond(request);
                    // Recorded before any byte of the answer is sent, so a client that has its
                    // answer can count on finding the request in Requests. Stalled requests are
                    // recorded as well.
                    requests.Enqueue(request);
                    if (answer == Stall)
                    {
                        // Keeps the connection open without a reply until Dispose cancels the
                        // token.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    // Encoded first because Content-Length counts bytes, not characters: "é" is
                    // one character but two bytes.
                    var payload = Encoding.UTF8.GetBytes(text);
                    var location = answer is >= 300 and < 400 ? "Location: http://127.0.0.1:1/elsewhere\r\n" : string.Empty;
                    var head = string.Create(CultureInfo.InvariantCulture,
                        $"HTTP/1.1 {answer} Test\r\nContent-Type: text/plain\r\nContent-Length: {payload.Length}\r\n{location}\r\n");
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                    await stream.WriteAsync(payload, stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
            {
            }
        }
    }

    private static int IndexOfHeaderEnd(List<byte> buffer)
    {
        // Scans from the start each time, so an end mark split over two reads is still found;
        // fewer than four bytes give -1.
        for (var i = 0; i + 3 < buffer.Count; i++)
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n') return i;
        return -1;
    }
}

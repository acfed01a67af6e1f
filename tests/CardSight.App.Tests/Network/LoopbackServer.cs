/*
 * Listens on a free local port and serves test requests over raw sockets. The constructor starts
 * an accept loop that gives each connection its own task; that task reads one request, queues it
 * and answers according to the status set at that moment. Tests set the status and body from their
 * own thread and read the queue through a snapshot. Disposing cancels one shared token, which ends
 * the loop, pending reads and stalled connections.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CardSight.App.Tests;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 that records each request (headers and body bytes) and
/// answers with <see cref="Status"/> and <see cref="Body"/>, a redirect, or nothing at all (a stall).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// A negative value cannot clash with a real HTTP status code.
    /// </summary>
    public const int Stall = -1;

    /// <summary>
    /// Port 0 asks the system for any free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<Request> requests = new();
    private readonly Task loop;

    public LoopbackServer(string path = "/sup.php")
    {
        listener.Start();
        // The real port is known only after the listener has started, so the address is built here
        // and not earlier.
        Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + path;
        loop = Task.Run(AcceptAsync);
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    public string Address { get; }

    /// <summary>
    /// Volatile because the test thread writes it while connection tasks read it.
    /// </summary>
    public volatile int Status = 200;

    public volatile string Body = "ok";

    /// <summary>
    /// A copy for each call, so a list already taken does not grow when later requests arrive.
    /// </summary>
    public IReadOnlyList<Request> Requests => requests.ToArray();

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string ClosedAddress(string path)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + path;
    }

    /// <summary>
    /// Cancels before stopping the listener, then waits up to five seconds for the accept loop. The
    /// token source is disposed last because the loop still uses it until then.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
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
            // Not awaited, so a stalled connection does not keep the next one from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                // Reads one byte at a time so that the head ends exactly at the blank line and no
                // body byte is swallowed. A client that hangs up before that leaves no request
                // behind.
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            // Without a Content-Length header the body is taken as empty.
            var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 0;
            var body = new byte[length];
            var read = 0;
            // A read may return only part of the body, so it repeats until the announced length is
            // reached or the client closes.
            while (read < length)
            {
                var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                if (n == 0) break;
                read += n;
            }
            // Queued before any answer goes out, so a client that has its reply can count on
            // finding the request in the list.
            requests.Enqueue(new Request(first[0], first[1], headers, body));
            var status = Status;
            if (status == Stall)
            {
                try
                {
                    // Holds the connection open without a byte until the server is disposed, which
                    // leaves the client to its own time limit.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            }
            var payload = Encoding.UTF8.GetBytes(Body);
            // A redirect points to another local port, so a client that followed it would not come
            // back to this server.
            var extra = status is >= 300 and < 400 ? "Location: http://127.0.0.1:1/elsewhere\r\n" : string.Empty;
            // The length counts UTF-8 bytes, not characters: a body of é is 2.
            var answer = $"HTTP/1.1 {status} Answer\r\nContent-Type: text/plain\r\nContent-Length: {payload.Length}\r\n{extra}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop.Token);
            await stream.WriteAsync(payload, stop.Token);
        }
    }

    /// <summary>
    /// The count is checked first, because indexing from the end would throw on fewer than four
    /// bytes.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}

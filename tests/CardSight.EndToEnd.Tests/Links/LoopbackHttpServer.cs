using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace CardSight.EndToEnd.Tests;

/// <summary>
/// A server on this machine that records the bodies it is sent and answers each with 200 and
/// <see cref="Answer"/> (an approving achievement server unless told otherwise).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<string> bodies = new();
    private readonly Task loop;

    public LoopbackHttpServer(string path = "/api/achievements/obtain")
    {
        var port = FreePort();
        Address = $"http://127.0.0.1:{port}{path}";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string Address { get; }

    public IReadOnlyList<string> Bodies => bodies.ToArray();

    public string Answer { get; set; } = "{\"message\":\"achievement unlocked\",\"user\":\"A\"}";

    public void Dispose()
    {
        listener.Stop();
        try
        {
            // Stopping the listener makes the pending GetContextAsync throw, so Serve returns; the
            // wait is capped at five seconds and a failed loop does not fail the test here.
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        listener.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // The body is queued before the answer goes out, so a client that has its answer is
            // already counted in Bodies.
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.ASCII)) bodies.Enqueue(await reader.ReadToEndAsync());
            var answer = Encoding.UTF8.GetBytes(Answer);
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a port, which the HttpListener prefix then needs as a
        // definite number.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

/*
 * Serves HTTP on a loopback port from a background task that starts in the constructor and runs
 * until Dispose. Requests are handled one at a time: the event names are read from the JSON body,
 * queued, and answered with the fixed status. Tests read the queue through Batches while the loop
 * may still be adding to it, hence the concurrent queue.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace CardSight.EndToEnd.Tests;

/// <summary>An event collector on 127.0.0.1 that answers every batch with <see cref="Status"/> and keeps the event names it accepted.</summary>
public sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<(int Status, string[] Names)> batches = new();
    private readonly Task loop;

    public LoopbackCollector(int status)
    {
        Status = status;
        // A free port: ask the system for one, then serve on it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // The probe has to release the port before the listener can take it.
        probe.Stop();
        // HttpListener accepts only prefixes that end in a slash.
        Endpoint = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/events/";
        listener.Prefixes.Add(Endpoint);
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    public string Endpoint { get; }

    public int Status { get; }

    public IReadOnlyList<(int Status, string[] Names)> Batches => batches.ToArray();

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync throw, which ServeAsync takes as its end; the
        // wait gives it up to five seconds before Close.
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        listener.Close();
    }

    private async Task ServeAsync()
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
            using var body = await JsonDocument.ParseAsync(context.Request.InputStream);
            var names = body.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToArray();
            // Queued before the answer goes out, so a client that has its response finds the batch
            // recorded, whatever the status was.
            batches.Enqueue((Status, names));
            context.Response.StatusCode = Status;
            context.Response.Close();
        }
    }
}

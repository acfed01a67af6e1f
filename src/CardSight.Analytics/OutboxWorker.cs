using System.Globalization;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;

namespace CardSight.Analytics;

/// <summary>
/// The one background loop of an outbox: posts waiting events in batches when an endpoint is set, backs
/// off after a failure, and folds the write-ahead log into the database. A batch leaves the outbox only
/// after the collector answered 2xx; anything else (an error status, no answer in time, no connection)
/// keeps it for the next try.
/// </summary>
internal sealed class OutboxWorker : IDisposable
{
    private const int CheckpointAfterChanges = 256;

    private readonly AnalyticsOutbox outbox;
    private readonly AnalyticsOptions options;
    private readonly HttpClient? http;
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int wakePending;
    private int failures;

    public OutboxWorker(AnalyticsOutbox outbox, AnalyticsOptions options)
    {
        this.outbox = outbox;
        this.options = options;
        if (options.Endpoint != null)
        {
            http = new HttpClient(new SocketsHttpHandler
            {
                // A redirect could lead the events somewhere the endpoint check never saw.
                AllowAutoRedirect = false,
                ConnectTimeout = options.RequestTimeout,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            })
            {
                Timeout = Timeout.InfiniteTimeSpan,
            };
            http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("CardSight-Analytics", "1.0"));
        }
        loop = Task.Run(RunAsync);
        // Events left by an earlier run go out without waiting for a new one.
        Wake();
    }

    /// <summary>Called after each append, on the caller's thread: at most one semaphore release, no I/O.</summary>
    public void NotifyAppended()
    {
        if (http == null && outbox.ChangesSinceCheckpoint < CheckpointAfterChanges)
            return;
        Wake();
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop reports its own failures; stopping must not throw.
        }
        http?.Dispose();
        stop.Dispose();
        wake.Dispose();
    }

    private void Wake()
    {
        if (Interlocked.Exchange(ref wakePending, 1) == 0)
            wake.Release();
    }

    private async Task RunAsync()
    {
        var token = stop.Token;
        try
        {
            while (true)
            {
                await wake.WaitAsync(token).ConfigureAwait(false);
                if (http != null && options.BatchWindow > TimeSpan.Zero)
                    await Task.Delay(options.BatchWindow, token).ConfigureAwait(false);
                // Cleared before reading the outbox: an append that lands after this line wakes us again.
                Volatile.Write(ref wakePending, 0);
                if (http != null)
                    await UploadWaitingAsync(http, token).ConfigureAwait(false);
                CheckpointWhenDue();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    private async Task UploadWaitingAsync(HttpClient client, CancellationToken token)
    {
        while (true)
        {
            string? failure;
            var count = 0;
            try
            {
                var batch = outbox.ReadBatch(options.BatchSize);
                count = batch.Events.Count;
                if (count == 0)
                    return;
                failure = await SendAsync(client, batch, token).ConfigureAwait(false);
                if (failure == null)
                {
                    outbox.Delete(batch);
                    failures = 0;
                    CheckpointWhenDue();
                    continue;
                }
            }
            catch (Exception e) when (e is not OperationCanceledException && !token.IsCancellationRequested)
            {
                // Whatever went wrong (a locked or damaged outbox, an odd answer), the worker must keep
                // running: a stopped worker would let the outbox grow without a word.
                failure = e.GetType().Name + ": " + OutboxSalvage.Printable(e.Message);
            }

            failures++;
            var delay = RetryDelay(failures);
            Report(string.Create(CultureInfo.InvariantCulture,
                $"Analytics upload of {count} events failed ({failure}); they stay in the outbox, next try in {delay.TotalSeconds:0.#} s"));
            await Task.Delay(delay, token).ConfigureAwait(false);
        }
    }

    private async Task<string?> SendAsync(HttpClient client, OutboxBatch batch, CancellationToken token)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(options.RequestTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, options.Endpoint)
        {
            Content = new ByteArrayContent(EventJson.WriteBatch(batch.Events)),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        try
        {
            // The status line is the answer; a body that trickles in after it must not turn an accepted
            // batch into a failed one (and so into a repeat).
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return status is >= 200 and <= 299
                ? null
                : string.Create(CultureInfo.InvariantCulture, $"HTTP {status}");
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return string.Create(CultureInfo.InvariantCulture, $"no answer within {options.RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            // The message names the endpoint's host and port and can quote what a broken server sent;
            // the kind of failure is what the log needs.
            return FailureKind(e);
        }
    }

    private static string FailureKind(HttpRequestException e)
    {
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is System.Net.Sockets.SocketException socket)
                return $"{e.HttpRequestError}: {socket.SocketErrorCode}";
        }
        return e.HttpRequestError.ToString();
    }

    private TimeSpan RetryDelay(int failureCount)
    {
        var exponent = Math.Min(failureCount - 1, 30);
        var ticks = Math.Min(options.RetryDelay.Ticks * Math.Pow(2, exponent), options.MaxRetryDelay.Ticks);
        // Spread retries so that many clients cut off by one outage do not return in step.
        var jitter = 0.8 + (0.4 * Random.Shared.NextDouble());
        return TimeSpan.FromTicks((long)Math.Min(ticks * jitter, options.MaxRetryDelay.Ticks));
    }

    private void CheckpointWhenDue()
    {
        if (outbox.ChangesSinceCheckpoint < CheckpointAfterChanges)
            return;
        try
        {
            outbox.Checkpoint();
        }
        catch (SqliteException e)
        {
            Report("Analytics outbox checkpoint failed: " + e.Message);
        }
    }

    private void Report(string line)
    {
        try
        {
            options.Diagnostics?.Invoke(line);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A faulty diagnostics sink must not stop uploads.
        }
    }
}

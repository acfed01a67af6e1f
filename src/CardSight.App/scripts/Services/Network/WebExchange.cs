using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace CardSight.App;

/// <summary>
/// One HTTP POST off the frame thread. Certificate validation and TLS versions are the system's;
/// plain http goes only to this machine (a test server); a redirect is not followed and counts as a
/// failure, since the form would not have reached the address it was meant for.
/// </summary>
public static class WebExchange
{
    public sealed record Result(bool Sent, int Status, string Body, string? ErrorKind, string? ErrorMessage, Exception? Error);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether the address may be posted to: https anywhere, http only to a loopback address.</summary>
    public static bool IsAllowed(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address)));

    public static async Task<Result> PostAsync(Uri address, byte[] body, string contentType, TimeSpan timeout)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        request.Content.Headers.ContentLength = body.Length;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var text = Printable(await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false));
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400) return new Result(false, status, text, "ProtocolError", $"the server answered {status} (a redirect, not followed)", null);
            if (status >= 400) return new Result(false, status, text, "ProtocolError", $"the server answered {status} {response.ReasonPhrase}", null);
            return new Result(true, status, text, null, null, null);
        }
        catch (OperationCanceledException e)
        {
            return new Result(false, 0, string.Empty, "Timeout", $"no answer within {timeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException e)
        {
            return new Result(false, 0, string.Empty, "ConnectFailure", Describe(e), e);
        }
    }

    // The failure's kind in words, never the server's address (it may carry a key) nor its raw bytes.
    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "the server's name could not be resolved",
        HttpRequestError.ConnectionError => "the connection could not be made",
        HttpRequestError.SecureConnectionError => "the secure connection failed (certificate or TLS)",
        HttpRequestError.ResponseEnded => "the server closed the connection",
        _ => "the exchange failed (" + e.HttpRequestError + ")",
    };

    /// <summary>Server text as it may appear in a log line: printable characters only, at most 2,000.</summary>
    public static string Printable(string text)
    {
        var s = new StringBuilder(Math.Min(text.Length, 2000));
        foreach (var c in text)
        {
            if (s.Length >= 2000) break;
            s.Append(char.IsControl(c) && c is not ('\n' or '\r' or '\t') ? '?' : c);
        }
        return s.ToString();
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var a) && IPAddress.IsLoopback(a));
}

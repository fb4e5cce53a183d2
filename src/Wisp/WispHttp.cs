using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace WispSDK;

/// <summary>The outcome of one POST: its class, the reply status and text, and what went wrong.</summary>
public readonly record struct WispHttpResult(RequestResult Result, long Status, string Body, string Error);

/// <summary>
/// Signed POSTs of one JSON body on .NET's HttpClient: the headers "Content-Type", "x-authorization"
/// and "x-app-id" in that order, one time limit over the whole exchange (connect, send, headers and
/// body), certificates checked as usual, and replies cut off past a limit so a hostile service
/// cannot fill memory. Plain http goes only to loopback addresses. Safe to use from any thread.
///
/// A pooled connection may have been closed by the service just as it is taken, so a POST that
/// fails before any reply arrives is sent once more at once on a connection of its own.
/// </summary>
public sealed class WispHttp : IDisposable
{
    public const int DefaultMaxReplyBytes = 1 << 20;
    static readonly MediaTypeHeaderValue Json = new("application/json");

    readonly HttpClient _client;
    readonly HttpClient _fresh;
    readonly int _maxReplyBytes;

    public WispHttp(TimeSpan timeout, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        Timeout = timeout;
        _client = new HttpClient(Handler(timeout, TimeSpan.FromMinutes(2))) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        // A lifetime of zero: every connection serves one request and is closed.
        _fresh = new HttpClient(Handler(timeout, TimeSpan.Zero)) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _maxReplyBytes = maxReplyBytes;
    }

    /// <summary>The longest one exchange may take, unless a call gives less.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>POSTs that failed before any reply and were sent again on a new connection.</summary>
    public int Resent => Volatile.Read(ref _resent);
    int _resent;

    static SocketsHttpHandler Handler(TimeSpan timeout, TimeSpan lifetime) => new()
    {
        ConnectTimeout = timeout,
        PooledConnectionLifetime = lifetime,
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
    };

    /// <param name="limit">The time the whole exchange may take; null takes <see cref="Timeout"/>.</param>
    public async Task<WispHttpResult> PostAsync(string url, string body, string appId, string signature, CancellationToken cancel = default, TimeSpan? limit = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return new WispHttpResult(RequestResult.ConnectionError, 0, "", "refused: only https, or http to a loopback address");
        var time = limit ?? Timeout;
        if (time <= TimeSpan.Zero) return new WispHttpResult(RequestResult.ConnectionError, 0, "", "request timed out");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(time);
        var token = deadline.Token;
        long status = 0;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            using var first = Message(uri, bytes, appId, signature);
            using var second = Message(uri, bytes, appId, signature);
            HttpResponseMessage reply;
            try
            {
                reply = await _client.SendAsync(first, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            catch (HttpRequestException)
            {
                // Nothing came back (a connection closed under the request, a reset): the service
                // has given no answer, so the one retry cannot make it take the record twice.
                Interlocked.Increment(ref _resent);
                reply = await _fresh.SendAsync(second, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            using (reply)
            {
                status = (long)reply.StatusCode;
                var (text, tooLong) = await ReadLimited(reply.Content, token).ConfigureAwait(false);
                if (tooLong) return new WispHttpResult(RequestResult.DataProcessingError, status, "", $"reply longer than {_maxReplyBytes} bytes");
                if (status >= 400) return new WispHttpResult(RequestResult.ProtocolError, status, text, $"HTTP/1.1 {status} {reply.ReasonPhrase}");
                return new WispHttpResult(RequestResult.Success, status, text, "");
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Past the limit. With a status already read the service has answered; only its body is missing.
            return status > 0
                ? new WispHttpResult(RequestResult.DataProcessingError, status, "", "the reply's body did not arrive in time")
                : new WispHttpResult(RequestResult.ConnectionError, 0, "", "request timed out");
        }
        catch (HttpRequestException e)
        {
            return new WispHttpResult(status > 0 ? RequestResult.DataProcessingError : RequestResult.ConnectionError, status, "", e.Message);
        }
        catch (IOException e)
        {
            return new WispHttpResult(status > 0 ? RequestResult.DataProcessingError : RequestResult.ConnectionError, status, "", e.Message);
        }
        catch (DecoderFallbackException e)
        {
            return new WispHttpResult(RequestResult.DataProcessingError, status, "", e.Message);
        }
    }

    static HttpRequestMessage Message(Uri uri, byte[] body, string appId, string signature)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, uri);
        var content = new ByteArrayContent(body);
        // Custom headers on the content keep the three in their signed order on the wire.
        content.Headers.ContentType = Json;
        content.Headers.TryAddWithoutValidation("x-authorization", signature);
        content.Headers.TryAddWithoutValidation("x-app-id", appId);
        request.Content = content;
        return request;
    }

    async Task<(string Text, bool TooLong)> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > _maxReplyBytes) return ("", true);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > _maxReplyBytes) return ("", true);
            buffer.Write(chunk, 0, read);
        }
        return (Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), false);
    }

    public void Dispose()
    {
        _client.Dispose();
        _fresh.Dispose();
    }
}

using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace WispSDK;

/// <summary>The outcome of one POST: its class, the reply status and text, and what went wrong.</summary>
public readonly record struct WispHttpResult(RequestResult Result, long Status, string Body, string Error);

/// <summary>
/// Signed POSTs of one JSON body on .NET's HttpClient: the headers "Content-Type", "x-authorization"
/// and "x-app-id" in that order, a timeout, certificates checked as usual, and replies cut off past a
/// limit so a hostile service cannot fill memory. Plain http goes only to loopback addresses.
/// Safe to use from any thread.
/// </summary>
public sealed class WispHttp : IDisposable
{
    public const int DefaultMaxReplyBytes = 1 << 20;
    static readonly MediaTypeHeaderValue Json = new("application/json");

    readonly HttpClient _client;
    readonly int _maxReplyBytes;

    public WispHttp(TimeSpan timeout, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        _client = new HttpClient(handler) { Timeout = timeout };
        _maxReplyBytes = maxReplyBytes;
    }

    public async Task<WispHttpResult> PostAsync(string url, string body, string appId, string signature, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return new WispHttpResult(RequestResult.ConnectionError, 0, "", "refused: only https, or http to a loopback address");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri);
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            // Custom headers on the content keep the three in their signed order on the wire.
            content.Headers.ContentType = Json;
            content.Headers.TryAddWithoutValidation("x-authorization", signature);
            content.Headers.TryAddWithoutValidation("x-app-id", appId);
            request.Content = content;
            using var reply = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (long)reply.StatusCode;
            var (text, tooLong) = await ReadLimited(reply.Content, cancel).ConfigureAwait(false);
            if (tooLong) return new WispHttpResult(RequestResult.DataProcessingError, status, "", $"reply longer than {_maxReplyBytes} bytes");
            if (status >= 400) return new WispHttpResult(RequestResult.ProtocolError, status, text, $"HTTP/1.1 {status} {reply.ReasonPhrase}");
            return new WispHttpResult(RequestResult.Success, status, text, "");
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new WispHttpResult(RequestResult.ConnectionError, 0, "", "request timed out");
        }
        catch (HttpRequestException e)
        {
            return new WispHttpResult(RequestResult.ConnectionError, 0, "", e.Message);
        }
        catch (IOException e)
        {
            return new WispHttpResult(RequestResult.ConnectionError, 0, "", e.Message);
        }
        catch (DecoderFallbackException e)
        {
            return new WispHttpResult(RequestResult.DataProcessingError, 0, "", e.Message);
        }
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

    public void Dispose() => _client.Dispose();
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using WispCollector;

namespace WispSDK.Tests.Support;

/// <summary>How the raw service answers one request.</summary>
public sealed record RawReply(string Body, int Status = 200)
{
    /// <summary>Close the connection this long after the reply, without saying so (no "Connection: close"), reading nothing more.</summary>
    public TimeSpan? CloseAfter { get; init; }
    /// <summary>Send the headers, then the body one byte at a time with this pause between bytes.</summary>
    public TimeSpan Trickle { get; init; }
    /// <summary>Drop the connection without a reply.</summary>
    public bool Drop { get; init; }
    /// <summary>Wait this long before the reply.</summary>
    public TimeSpan Delay { get; init; }
}

/// <summary>
/// A small HTTP/1.1 service on a raw socket, for behaviour a well-made server will not show: a
/// connection closed after each reply without notice, a reply that trickles, replies cut short.
/// Bodies are checked against the test pair's signature; every request is kept, in arrival order.
/// </summary>
public sealed class RawService : IDisposable
{
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<(string Path, string Body)> _received = new();
    readonly Task _accepting;

    /// <summary>Decides the reply to a request by its path and body; null gives the usual replies.</summary>
    public Func<string, string, RawReply?>? Answer { get; set; }

    public RawService(Func<string, string, RawReply?>? answer = null, int port = 0)
    {
        Answer = answer;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _accepting = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<(string Path, string Body)> Received => _received.ToList();

    public List<string> Bodies(string path) => Received.Where(r => r.Path == path).Select(r => r.Body).ToList();

    /// <summary>The replies of a service that works: a user id, an init reply with the given fields, "ok" for the rest.</summary>
    public static RawReply Usual(string path) => path switch
    {
        "/v2/user" => new("{\"user_id\":\"raw-user\",\"country_code\":\"FR\",\"is_first_open\":true}"),
        "/v2/open/init" => new("{\"configs\":[],\"user_tag\":\"TAG_B\",\"ab_test_id\":\"ab-7\",\"update_ab\":false,\"is_debug\":true}"),
        _ => new("{\"status\":\"ok\"}"),
    };

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var pending = new List<byte>();
        var buffer = new byte[8192];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                // One request: the head up to the blank line, then Content-Length bytes of body.
                int headEnd;
                while ((headEnd = IndexOf(pending, "\r\n\r\n"u8)) < 0)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    pending.AddRange(buffer.AsSpan(0, n));
                }
                var head = Encoding.ASCII.GetString(pending.GetRange(0, headEnd).ToArray());
                var lines = head.Split("\r\n");
                var path = lines[0].Split(' ')[1];
                int length = 0;
                string signature = "";
                foreach (var line in lines.Skip(1))
                {
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    var name = line[..colon].Trim().ToLowerInvariant();
                    var value = line[(colon + 1)..].Trim();
                    if (name == "content-length") length = int.Parse(value);
                    if (name == "x-authorization") signature = value;
                }
                int start = headEnd + 4;
                while (pending.Count < start + length)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    pending.AddRange(buffer.AsSpan(0, n));
                }
                var body = Encoding.UTF8.GetString(pending.GetRange(start, length).ToArray());
                pending.RemoveRange(0, start + length);

                if (signature != CollectorApp.Sign(body, Collector.Secret))
                {
                    await Write(stream, new RawReply("", 401));
                    continue;
                }
                var reply = Answer?.Invoke(path, body) ?? Usual(path);
                if (reply.Drop) return;
                _received.Enqueue((path, body));
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                await Write(stream, reply);
                if (reply.CloseAfter is { } lag)
                {
                    await Task.Delay(lag, _stop.Token);
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    async Task Write(NetworkStream stream, RawReply reply)
    {
        var body = Encoding.UTF8.GetBytes(reply.Body);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n");
        await stream.WriteAsync(head, _stop.Token);
        if (reply.Trickle > TimeSpan.Zero)
        {
            for (int i = 0; i < body.Length; i++)
            {
                await stream.WriteAsync(body.AsMemory(i, 1), _stop.Token);
                await Task.Delay(reply.Trickle, _stop.Token);
            }
        }
        else
        {
            await stream.WriteAsync(body, _stop.Token);
        }
    }

    /// <summary>A loopback port nobody listens on (for now).</summary>
    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static int IndexOf(List<byte> data, ReadOnlySpan<byte> what)
    {
        for (int i = 0; i + what.Length <= data.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < what.Length && match; j++) match = data[i + j] == what[j];
            if (match) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }
}

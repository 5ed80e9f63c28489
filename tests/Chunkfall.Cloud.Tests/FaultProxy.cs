/*
 * Stands between the game and the real service on a loopback port and spoils the requests a test
 * picks. AcceptLoop hands each connection to its own Serve task, which reads one request, sorts it
 * into sign-in, fetch or push, and asks the rule which fault to apply. Dropped, ServerError and
 * Garbage are answered without reaching the service; the other cases forward the request and relay
 * the reply, whole or cut in half. Dispose cancels the token shared by the loop, the delays and
 * the forwarded calls.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Chunkfall.Cloud.Tests;

/// <summary>Which of the game's requests a fault hits.</summary>
public enum Request { SignIn, Fetch, Push }

/// <summary>What the proxy does with a request.</summary>
public enum Fault
{
    /// <summary>Forwarded to the service as it came.</summary>
    None,
    /// <summary>Forwarded after 5 seconds.</summary>
    Slow,
    /// <summary>500 with an error body.</summary>
    ServerError,
    /// <summary>200 with a body that is not JSON.</summary>
    Garbage,
    /// <summary>The service's answer, cut off halfway (the connection closes before the promised length).</summary>
    Truncated,
    /// <summary>Forwarded with another token, so the service answers 401.</summary>
    WrongToken,
    /// <summary>The connection is closed without any answer.</summary>
    Dropped,
}

/// <summary>
/// A loopback HTTP proxy in front of the real service that spoils chosen requests: what a sick network
/// or a broken service looks like to the game. One request per connection.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    public static readonly TimeSpan SlowDelay = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Port 0 lets the system pick a free port, so several proxies can run at once.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly HttpClient _upstream;
    /// <summary>
    /// Asked once per request, from pool threads, so a test can change its answer between requests
    /// but the rule must cope with overlapping calls.
    /// </summary>
    private readonly Func<Request, Fault> _rule;
    private readonly CancellationTokenSource _stop = new();

    public FaultProxy(Uri upstream, Func<Request, Fault> rule)
    {
        _upstream = new HttpClient { BaseAddress = upstream };
        _rule = rule;
        // Must come before Url is built, because the endpoint holds the real port only once the
        // listener is bound.
        _listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptLoop);
    }

    public Uri Url { get; }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both surface as exceptions here, and either one
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a request held back by Slow does not keep later connections waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (method, target, body) = await ReadRequest(stream);
            // The path decides first, since a sign-in is a POST and would otherwise count as a
            // push. Any method but GET on another path is a push.
            Request kind = target.StartsWith("/identitytoolkit/", StringComparison.Ordinal) ? Request.SignIn : method == "GET" ? Request.Fetch : Request.Push;
            Fault fault = _rule(kind);
            switch (fault)
            {
                case Fault.Dropped:
                    // A linger time of zero makes the close send a reset instead of an orderly end
                    // of stream.
                    client.Client.LingerState = new LingerOption(true, 0);   // reset, as a dead peer does
                    return;
                case Fault.ServerError:
                    await Answer(stream, 500, "{\"error\":\"internal\"}");
                    return;
                case Fault.Garbage:
                    await Answer(stream, 200, "<html><body>maintenance</body></html>");
                    return;
            }
            if (fault == Fault.Slow) await Task.Delay(SlowDelay, _stop.Token);
            // Only the auth value in the query changes: "auth=abc&x=1" becomes
            // "auth=not-a-token&x=1". A sign-in carries no auth parameter and passes unaltered.
            if (fault == Fault.WrongToken) target = System.Text.RegularExpressions.Regex.Replace(target, "auth=[^&]*", "auth=not-a-token");
            // Without its leading slash the target is resolved relative to the upstream base
            // address, which keeps any path that address has.
            using var forward = new HttpRequestMessage(new HttpMethod(method), target.TrimStart('/'));
            if (method != "GET") forward.Content = new ByteArrayContent(body) { Headers = { ContentType = new("application/json") } };
            using var reply = await _upstream.SendAsync(forward, _stop.Token);
            byte[] replyBody = await reply.Content.ReadAsByteArrayAsync(_stop.Token);
            if (fault == Fault.Truncated)
            {
                // The header promises the full length but half the bytes follow: for a reply of
                // 200 bytes, 100 are sent before the connection closes.
                await Head(stream, (int)reply.StatusCode, replyBody.Length);
                await stream.WriteAsync(replyBody.AsMemory(0, replyBody.Length / 2));
                await stream.FlushAsync();
                return;
            }
            await Head(stream, (int)reply.StatusCode, replyBody.Length);
            await stream.WriteAsync(replyBody);
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
    }

    private static async Task<(string Method, string Target, byte[] Body)> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line, so that no byte of the body is taken with
        // the headers.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the request ended");
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string[] first = lines[0].Split(' ');
        // Stays 0 when there is no Content-Length header, as with a GET, and the body is then
        // empty. A sender with a body has to state its length.
        int length = 0;
        foreach (string line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may return only part of the body, so reading goes on until the announced
            // length has arrived.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) throw new IOException("closed inside the body");
            read += n;
        }
        return (first[0], first[1], body);
    }

    private static async Task Head(NetworkStream stream, int status, int length)
    {
        string head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
    }

    /// <summary>
    /// The length is taken from the encoded bytes, not from the characters, which can be fewer.
    /// </summary>
    private static async Task Answer(NetworkStream stream, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        await Head(stream, status, bytes.Length);
        await stream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        // Cancelling comes first: Serve swallows whatever its calls throw once the token is set,
        // including errors caused by disposing the upstream client.
        _stop.Cancel();
        _listener.Stop();
        _upstream.Dispose();
    }
}

/*
 * These tests run the HTTP client against a small local server and check that answers come back
 * through the main-thread queue. A request finishes in the background, its callback is posted to
 * the queue, and the queue runs it when the runtime steps a frame. Each test therefore makes a
 * call, steps frames until an Outcome has been filled in, and then examines the text, frame and
 * thread recorded there. The queue is also tested alone, as is the building of query strings.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;

namespace Chunkfall.Engine.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1: /echo answers "METHOD query body", /missing 404, /slow never (until the server stops).</summary>
sealed class LocalServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Ends the accept loop and also releases handlers that are waiting on the slow path.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// The listener is started before the constructor returns, so a test can send a request at
    /// once, even if the accept loop has not yet begun.
    /// </summary>
    public LocalServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port, which is read back before the
    /// listener is stopped. The server uses it to listen on, and the refused-connection test uses
    /// it as a port where nothing listens.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this pending wait throw, which is the normal way out of
            // the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            // Each request is handled in its own task, so one held on the slow path does not keep
            // the loop from accepting others.
            _ = Task.Run(async () =>
            {
                try
                {
                    string body = await new StreamReader(ctx.Request.InputStream, Encoding.UTF8).ReadToEndAsync();
                    string path = ctx.Request.Url!.AbsolutePath;
                    // Waits without limit until the server is disposed. The cancellation then
                    // throws, and the catch below aborts the response.
                    if (path == "/slow") await Task.Delay(Timeout.Infinite, _stop.Token);
                    if (path == "/missing") ctx.Response.StatusCode = 404;
                    // The answer repeats what the server received, separated by single spaces, so
                    // one string comparison covers method, query, content type and body.
                    string answer = path == "/missing" ? "{\"error\":\"nope\"}"
                        : $"{ctx.Request.HttpMethod} {ctx.Request.Url.Query} {ctx.Request.ContentType} {body}";
                    var bytes = Encoding.UTF8.GetBytes(answer);
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
                catch { try { ctx.Response.Abort(); } catch { } }
            });
        }
    }

    public void Dispose()
    {
        // Cancelled first, so slow handlers let go and the loop's condition is already false when
        // the listener is stopped.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
    }
}

public class HttpClientTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly MainThreadQueue _queue = new();
    private readonly LocalServer _server = new();
    /// <summary>
    /// Read while the test object is being built. The tests are synchronous and step the runtime
    /// themselves, so callbacks delivered by a frame must show this same thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// The queue must be a system of the runtime, because stepping the runtime is what runs the
    /// posted callbacks.
    /// </summary>
    public HttpClientTests()
    {
        _rt.AddSystem(_queue);
        _rt.CreateScene("http");
        _rt.Step(1f / 60f);
    }

    public void Dispose() => _server.Dispose();

    private sealed class Outcome
    {
        public string? Success, Failure;
        /// <summary>
        /// Counted rather than kept as a flag, so that a second answer, or a success followed by a
        /// failure, is noticed.
        /// </summary>
        public int Calls;
        public long Frame = -1;
        public int Thread = -1;
        public bool Done => Calls > 0;
    }

    /// <summary>
    /// Both callbacks record into the same outcome, including the frame and thread they ran on. A
    /// test can then check when and where the answer was delivered as well as what it said.
    /// </summary>
    private (Action<string> ok, Action<string> fail) Capture(Outcome o) =>
        (s => { o.Success = s; o.Calls++; o.Frame = _rt.Time.FrameCount; o.Thread = Environment.CurrentManagedThreadId; },
         e => { o.Failure = e; o.Calls++; o.Frame = _rt.Time.FrameCount; o.Thread = Environment.CurrentManagedThreadId; });

    /// <summary>Steps frames until the answer arrives (the real wait is bounded by the test's timeout).</summary>
    private void StepUntil(Outcome o, double seconds = 8)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // The short sleep gives the background request real time to finish, since stepping frames
        // alone advances only game time.
        while (!o.Done && DateTime.UtcNow < until) { Thread.Sleep(5); _rt.Step(1f / 60f); }
        Assert.True(o.Done, "no answer arrived");
        for (int i = 0; i < 3; i++) _rt.Step(1f / 60f);   // and nothing more arrives
        Assert.Equal(1, o.Calls);
    }

    [Fact]
    public void A_success_body_arrives_on_the_main_thread_in_a_later_frame_never_inside_the_call()
    {
        using var http = new NetHttpClient(_queue);
        var o = new Outcome();
        var (ok, fail) = Capture(o);
        long frame = _rt.Time.FrameCount;
        http.Post(_server.Url("echo"), new Dictionary<string, string> { ["key"] = "a b&c" }, "{\"email\":\"x\"}", ok, fail);
        Thread.Sleep(300);   // the answer is surely back by now, but only a frame may deliver it
        Assert.False(o.Done);
        StepUntil(o);
        Assert.Null(o.Failure);
        // The query value is escaped: in "a b&c" the space becomes %20 and the ampersand %26, so
        // it stays one parameter.
        Assert.Equal("POST ?key=a%20b%26c application/json; charset=utf-8 {\"email\":\"x\"}", o.Success);
        Assert.True(o.Frame > frame);
        Assert.Equal(_mainThread, o.Thread);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("PUT")]
    public void Get_and_put_send_their_method_query_and_body(string method)
    {
        using var http = new NetHttpClient(_queue);
        var o = new Outcome();
        var (ok, fail) = Capture(o);
        var query = new Dictionary<string, string> { ["auth"] = "" };
        if (method == "GET") http.Get(_server.Url("echo"), query, ok, fail);
        else http.Put(_server.Url("echo"), query, "{\"a\":1}", ok, fail);
        StepUntil(o);
        // A GET carries no content type and no body, so the server's format leaves just its two
        // separating spaces at the end.
        Assert.Equal(method == "GET" ? "GET ?auth=  " : "PUT ?auth= application/json; charset=utf-8 {\"a\":1}", o.Success);
    }

    [Fact]
    public void A_refused_connection_fails_with_an_error_text()
    {
        using var http = new NetHttpClient(_queue);
        var o = new Outcome();
        var (ok, fail) = Capture(o);
        http.Get($"http://127.0.0.1:{LocalServer.FreePort()}/x.json", null, ok, fail);
        Assert.False(o.Done);
        StepUntil(o);
        Assert.Null(o.Success);
        Assert.False(string.IsNullOrWhiteSpace(o.Failure));
        Assert.Equal(_mainThread, o.Thread);
    }

    [Fact]
    public void A_slow_answer_fails_as_a_timeout()
    {
        // The limit of 250 ms is far below the 8 seconds StepUntil waits, so the client's failure
        // arrives before the test gives up.
        using var http = new NetHttpClient(_queue, TimeSpan.FromMilliseconds(250));
        var o = new Outcome();
        var (ok, fail) = Capture(o);
        // The server never answers: only the client's own time limit can end the request.
        http.Get(_server.Url("slow"), null, ok, fail);
        StepUntil(o);
        Assert.Null(o.Success);
        Assert.Contains("timed out", o.Failure);
    }

    [Fact]
    public void An_error_status_fails_with_the_status_and_the_answer()
    {
        using var http = new NetHttpClient(_queue);
        var o = new Outcome();
        var (ok, fail) = Capture(o);
        http.Get(_server.Url("missing"), null, ok, fail);
        StepUntil(o);
        Assert.Null(o.Success);
        // The failure text must carry both the status code and the server's own answer, since the
        // caller receives nothing else.
        Assert.Contains("404", o.Failure);
        Assert.Contains("nope", o.Failure);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void A_bad_url_fails_in_a_later_frame_without_throwing(string url)
    {
        using var http = new NetHttpClient(_queue);
        var o = new Outcome();
        var (ok, fail) = Capture(o);
        http.Post(url, null, null, ok, fail);
        // Even a URL that can be rejected at once is not reported inside the call, so callers can
        // rely on one order of events.
        Assert.False(o.Done);
        StepUntil(o);
        Assert.NotNull(o.Failure);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var ran = new List<int>();
        // The throwing action sits between two good ones, so the test shows that draining
        // continues past it.
        _queue.Post(() => ran.Add(1));
        _queue.Post(() => throw new InvalidOperationException("boom"));
        _queue.Post(() => { ran.Add(3); _queue.Post(() => ran.Add(4)); });
        // Emptied just before the step, so the logged line found below must come from this drain.
        Log.ClearRecent();
        _rt.Step(1f / 60f);
        Assert.Equal([1, 3], ran);          // posted while draining: next frame
        Assert.Contains(Log.RecentLines, l => l.Contains("boom"));
        _rt.Step(1f / 60f);
        Assert.Equal([1, 3, 4], ran);
    }

    [Theory]
    [InlineData("http://h/p", null, "http://h/p")]
    [InlineData("http://h/p", "key=abc", "http://h/p?key=abc")]
    [InlineData("http://h/p?x=1", "auth=t/k+=", "http://h/p?x=1&auth=t%2Fk%2B%3D")]
    public void Query_parameters_are_appended_escaped(string url, string? pair, string expected)
    {
        // Splitting at the first equals sign only keeps later ones in the value: "auth=t/k+="
        // gives the key auth and the value t/k+=.
        var q = pair == null ? null : new Dictionary<string, string> { [pair.Split('=', 2)[0]] = pair.Split('=', 2)[1] };
        Assert.Equal(expected, NetHttpClient.WithQuery(url, q));
    }
}

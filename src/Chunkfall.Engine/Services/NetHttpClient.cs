/*
 * Sends GET, POST and PUT requests off the game thread and reports each result as a single string.
 * The public verbs funnel into Send, which checks the URL on the caller's thread and then starts a
 * pool task around Exchange. Exchange returns the body of a successful answer or throws, and Send
 * turns the exception into a failure text. Every result passes through Answer, so callbacks run
 * when the queue is drained, even for a URL rejected at once.
 */
using System.Net.Http.Headers;
using System.Text;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Services;

/// <summary>
/// <see cref="IHttpClient"/> over System.Net.Http. Requests run on the thread pool; answers are posted to a
/// <see cref="MainThreadQueue"/>. A request that takes longer than <see cref="Timeout"/> fails with a
/// "timed out" error; answers larger than <see cref="MaxAnswerBytes"/> fail too (a broken server cannot
/// flood the game).
/// </summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int MaxAnswerBytes = 8 * 1024 * 1024;
    /// <summary>Longest part of an error answer's body quoted in the failure text.</summary>
    public const int MaxQuotedBody = 300;

    private readonly HttpClient _http;
    private readonly MainThreadQueue _queue;
    /// <summary>
    /// Cancelled only by Dispose; every request links its own timer to this token, which lets
    /// Exchange tell a shutdown from a timeout.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Raised on the calling thread and lowered on pool threads, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int _inFlight;

    public NetHttpClient(MainThreadQueue queue, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        // A handler passed in becomes owned by this client and is disposed with it.
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        Timeout = timeout ?? DefaultTimeout;
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;   // our own timer, so a timeout reads as one
        // Exceeding this limit makes HttpClient throw, which Send's general catch reports as a
        // failure.
        _http.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    public TimeSpan Timeout { get; }

    /// <summary>Requests sent and not yet answered (their callbacks may still be queued).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Get(string url, IReadOnlyDictionary<string, string>? query, Action<string>? onSuccess, Action<string>? onFailure)
        => Send(HttpMethod.Get, url, query, null, onSuccess, onFailure);

    /// <summary>
    /// A null body becomes an empty one, so JSON content is still attached; only Get passes null,
    /// meaning no content.
    /// </summary>
    public void Post(string url, IReadOnlyDictionary<string, string>? query, string? jsonBody, Action<string>? onSuccess, Action<string>? onFailure)
        => Send(HttpMethod.Post, url, query, jsonBody ?? "", onSuccess, onFailure);

    public void Put(string url, IReadOnlyDictionary<string, string>? query, string? jsonBody, Action<string>? onSuccess, Action<string>? onFailure)
        => Send(HttpMethod.Put, url, query, jsonBody ?? "", onSuccess, onFailure);

    /// <summary>The URL with the query parameters appended, names and values escaped.</summary>
    public static string WithQuery(string url, IReadOnlyDictionary<string, string>? query)
    {
        if (query == null || query.Count == 0) return url;
        var sb = new StringBuilder(url);
        // A URL that already has a query is extended: "/a?x=1" with y=2 gives "/a?x=1&y=2", while
        // "/a" gives "/a?y=2".
        char sep = url.Contains('?') ? '&' : '?';
        foreach (var (k, v) in query)
        {
            sb.Append(sep).Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? ""));
            sep = '&';
        }
        return sb.ToString();
    }

    private void Send(HttpMethod method, string url, IReadOnlyDictionary<string, string>? query, string? body,
        Action<string>? onSuccess, Action<string>? onFailure)
    {
        string full;
        try { full = WithQuery(url ?? "", query); }
        catch (Exception e) { Answer(onFailure, $"bad request: {e.Message}"); return; }
        if (!Uri.TryCreate(full, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Answer(onFailure, $"bad URL '{url}'");
            return;
        }
        // Counted before the task starts, so a request still waiting for a pool thread is
        // included; the finally below undoes it on every outcome.
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            string? ok = null, error = null;
            try { ok = await Exchange(method, uri, body).ConfigureAwait(false); }
            catch (TimeoutException) { error = $"{method} {uri.GetLeftPart(UriPartial.Path)}: timed out after {Timeout.TotalSeconds:0.###} s"; }
            catch (OperationCanceledException) { error = $"{method} {uri.GetLeftPart(UriPartial.Path)}: cancelled"; }
            catch (HttpAnswerException e) { error = e.Message; }
            catch (Exception e) { error = $"{method} {uri.GetLeftPart(UriPartial.Path)}: {Describe(e)}"; }
            finally { Interlocked.Decrement(ref _inFlight); }
            // The count has already dropped here, so a callback no longer sees its own request in
            // InFlight.
            if (error == null) Answer(onSuccess, ok!);
            else Answer(onFailure, error);
        });
    }

    private async Task<string> Exchange(HttpMethod method, Uri uri, string? body)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        timeout.CancelAfter(Timeout);
        using var request = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        try
        {
            // ResponseContentRead buffers the whole body inside this call, so both the size limit
            // and the timer cover the download, not just the headers.
            using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            string text = await answer.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (answer.IsSuccessStatusCode) return text;
            string quoted = text.Length > MaxQuotedBody ? text[..MaxQuotedBody] + "…" : text;
            // GetLeftPart(Path) keeps query parameters out of the failure text. A 1000-character
            // body is quoted as its first 300 plus an ellipsis; an empty one drops the colon too.
            throw new HttpAnswerException($"{method} {uri.GetLeftPart(UriPartial.Path)}: HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}{(quoted.Length > 0 ? ": " + quoted : "")}");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !_shutdown.IsCancellationRequested)
        {
            // Shutdown also cancels the linked token, so the filter checks both; if both have
            // fired, the cancellation passes through and reads as "cancelled".
            throw new TimeoutException();
        }
    }

    private static string Describe(Exception e)
    {
        // Walks to the innermost exception, since the outer message is often general and the root
        // one names the cause.
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private void Answer(Action<string>? callback, string text)
    {
        if (callback == null) return;
        // An exception thrown by the callback surfaces in the queue's drain, which logs it, not in
        // the request task.
        _queue.Post(() => callback(text));
    }

    /// <summary>Cancels requests still running (their failure callbacks are still queued).</summary>
    public void Dispose()
    {
        _shutdown.Cancel();
        _http.Dispose();
    }

    /// <summary>
    /// Carries a finished failure text; its own type lets Send pass the message on without adding
    /// the method and URL twice.
    /// </summary>
    private sealed class HttpAnswerException(string message) : Exception(message);
}

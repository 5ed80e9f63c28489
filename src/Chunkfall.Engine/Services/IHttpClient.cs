namespace Chunkfall.Engine.Services;

/// <summary>
/// Plain HTTP requests with callbacks. Every request answers exactly once: <c>onSuccess</c> with the body of a
/// 2xx answer, or <c>onFailure</c> with an error text (connection refused, timeout, status and body of any other
/// answer). Callbacks run on the game thread in a later frame, never inside the request call; a request never
/// throws into the game and is never retried.
/// </summary>
public interface IHttpClient
{
    /// <param name="query">Query parameters added to the URL, escaped (null or empty: none).</param>
    void Get(string url, IReadOnlyDictionary<string, string>? query, Action<string>? onSuccess, Action<string>? onFailure);

    /// <param name="jsonBody">Sent as application/json (null: an empty body).</param>
    void Post(string url, IReadOnlyDictionary<string, string>? query, string? jsonBody, Action<string>? onSuccess, Action<string>? onFailure);

    void Put(string url, IReadOnlyDictionary<string, string>? query, string? jsonBody, Action<string>? onSuccess, Action<string>? onFailure);
}

/*
 * Talks to the cloud service over HTTP so that tests can seed and inspect records without going
 * through the game. Token signs in and returns the id token that Get and Put then carry in the
 * query. SignIn, Get and Put return the status code instead of throwing on a refusal, so a test
 * can assert on failures too.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Chunkfall.CloudHarness;

namespace Chunkfall.Cloud.Tests;

/// <summary>Plain requests to the service, as the tests speak them.</summary>
public sealed class CloudClient(Uri baseUrl) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// An argument left null falls back to the harness's own account or key, so a test names only
    /// the part it wants to be wrong.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> SignIn(string? email = null, string? password = null, string? apiKey = null)
    {
        string body = JsonSerializer.Serialize(new { email = email ?? CloudServiceProcess.Email, password = password ?? CloudServiceProcess.Password, returnSecureToken = true });
        using var answer = await _http.PostAsync($"identitytoolkit/v3/relyingparty/verifyPassword?key={Uri.EscapeDataString(apiKey ?? CloudServiceProcess.ApiKey)}",
            new StringContent(body, Encoding.UTF8, "application/json"));
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Asserts that the sign-in worked, so a broken set-up fails here and not in a later request.
    /// </summary>
    public async Task<string> Token()
    {
        var (status, body) = await SignIn();
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.GetProperty("idToken").GetString()!;
    }

    /// <param name="rawKey">The key as it goes into the path (already escaped).</param>
    public async Task<(HttpStatusCode Status, byte[] Body)> Get(string rawKey, string token)
    {
        using var answer = await _http.GetAsync($"{rawKey}.json?auth={Uri.EscapeDataString(token)}");
        return (answer.StatusCode, await answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The bytes go out unchanged although they are labelled as JSON, so a malformed body can be
    /// sent as well.
    /// </summary>
    public async Task<HttpStatusCode> Put(string rawKey, string token, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var answer = await _http.PutAsync($"{rawKey}.json?auth={Uri.EscapeDataString(token)}", content);
        return answer.StatusCode;
    }

    public Task<HttpStatusCode> Put(string rawKey, string token, string body) => Put(rawKey, token, Encoding.UTF8.GetBytes(body));

    public void Dispose() => _http.Dispose();
}

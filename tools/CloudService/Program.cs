/*
 * Starts the cloud service and answers its requests. Settings are layered and checked first, then
 * the store is opened and initialised, the account seeded, and the token secret fetched, all
 * before the server listens, so no request meets a half-ready store. The sign-in route checks key,
 * body and password and issues an ID token; the record route demands such a token before it reads
 * or writes the store. Once listening, the program prints its address and waits for shutdown. Exit
 * code 2 means bad settings, 1 an unusable store, 0 a normal end.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Chunkfall.CloudService;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

// The game's cloud mirror, served on 127.0.0.1: the e-mail/password sign-in
// (POST /identitytoolkit/v3/relyingparty/verifyPassword?key=API_KEY) and each device's record
// (GET and PUT /DEVICE_KEY.json?auth=ID_TOKEN), stored byte for byte.

var builder = WebApplication.CreateSlimBuilder(args);
// Read from the raw arguments because the file has to be added before the environment and command
// line; later sources win, so both can override it.
string? settingsFile = SettingsFileArgument(args);
if (settingsFile != null) builder.Configuration.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
builder.Configuration.AddEnvironmentVariables("CLOUD_");
builder.Configuration.AddCommandLine(args);
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
// Request logs would carry tokens and keys in their query strings; warnings and errors only.
builder.Logging.SetMinimumLevel(LogLevel.Warning);

CloudOptions options;
try { options = CloudOptions.From(builder.Configuration); }
catch (FormatException e) { Console.Error.WriteLine($"CloudService: {e.Message}"); return 2; }
if (options.Problem() is string problem) { Console.Error.WriteLine($"CloudService: {problem}"); return 2; }

builder.WebHost.ConfigureKestrel(k =>
{
    k.Listen(IPAddress.Loopback, options.Port);
    k.Limits.MaxRequestBodySize = 1024 * 1024;   // anything near this is refused long before the store
    k.AddServerHeader = false;
});

await using ICloudStore store = string.IsNullOrEmpty(options.Postgres)
    ? new SqliteCloudStore(options.Sqlite)
    : new PostgresCloudStore(options.Postgres);
string storeName = string.IsNullOrEmpty(options.Postgres) ? $"sqlite {options.Sqlite}" : $"postgresql {PostgresTarget(options.Postgres)}";
try
{
    await store.InitAsync();
    await SeedAccount(store, options);
}
catch (Exception e)
{
    Console.Error.WriteLine($"CloudService: the store ({storeName}) cannot be used: {e.Message}");
    return 1;
}
// The random bytes are only a candidate: if the store already holds a secret, that one comes back.
// The secret therefore outlives a restart and is the same for instances sharing a store.
var tokens = new Tokens(await store.GetOrAddSecretAsync(Tokens.SecretName, RandomNumberGenerator.GetBytes(32)), TimeProvider.System);
var lifetime = TimeSpan.FromMinutes(options.TokenMinutes);
// Unknown e-mails cost a hash too, so an answer's timing tells nothing about which accounts exist.
string decoyHash = Passwords.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), options.PasswordIterations);
byte[] apiKey = Encoding.UTF8.GetBytes(options.ApiKey);

var app = builder.Build();

app.MapPost("/identitytoolkit/v3/relyingparty/verifyPassword", async (HttpContext http) =>
{
    string key = http.Request.Query["key"].ToString();
    // The comparison takes the same time wherever the first difference lies; keys of different
    // length simply compare unequal.
    if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), apiKey))
        return SignInError(400, "API key not valid. Please pass a valid API key.");
    byte[]? body = await ReadBody(http.Request, CloudOptions.MaxSignInBytes);
    if (body == null) return SignInError(413, "REQUEST_TOO_LARGE");
    string? email, password;
    try
    {
        using var doc = JsonDocument.Parse(body);
        email = Text(doc.RootElement, "email");
        password = Text(doc.RootElement, "password");
    }
    catch (JsonException) { return SignInError(400, "INVALID_JSON"); }
    if (string.IsNullOrWhiteSpace(email)) return SignInError(400, "INVALID_EMAIL");
    if (string.IsNullOrEmpty(password)) return SignInError(400, "MISSING_PASSWORD");

    var account = await store.FindAccountAsync(NormalEmail(email), http.RequestAborted);
    // Verify must stay on the left of the null check. Swapped, an unknown e-mail would
    // short-circuit past the hash and answer faster than a known one.
    bool ok = Passwords.Verify(password, account?.PasswordHash ?? decoyHash) && account != null;
    if (!ok) return SignInError(400, "INVALID_LOGIN_CREDENTIALS");
    var answer = new JsonObject
    {
        ["kind"] = "identitytoolkit#VerifyPasswordResponse",
        ["localId"] = account!.LocalId,
        ["email"] = account.Email,
        ["displayName"] = "",
        ["idToken"] = tokens.Issue(account.LocalId, lifetime),
        ["registered"] = true,
        ["expiresIn"] = ((int)lifetime.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
    return Results.Text(answer.ToJsonString(), "application/json", Encoding.UTF8);
});

app.MapMethods("/{**rest}", ["GET", "PUT"], async (HttpContext http) =>
{
    // The raw target is used because FromTarget does the percent-decoding itself. "/a%2541.json"
    // must give the key "a%41"; starting from the already decoded path would decode twice and give
    // "aA".
    string target = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path.Value ?? "";
    string? deviceKey = DeviceKeys.FromTarget(target);
    if (deviceKey == null) return DatabaseError(400, "Invalid path: a record is addressed as /KEY.json with a plain key.");
    if (!tokens.IsValid(http.Request.Query["auth"].ToString())) return DatabaseError(401, "Permission denied");

    if (HttpMethods.IsGet(http.Request.Method))
    {
        byte[]? stored = await store.GetRecordAsync(deviceKey, http.RequestAborted);
        // No record reads as JSON null, as in any realtime database: the answer holds no record.
        return stored == null ? Results.Text("null", "application/json", Encoding.UTF8) : Results.Bytes(stored, "application/json");
    }

    byte[]? body = await ReadBody(http.Request, CloudOptions.MaxRecordBytes);
    if (body == null) return DatabaseError(413, $"Record too large: at most {CloudOptions.MaxRecordBytes} bytes.");
    if (!IsJsonObject(body)) return DatabaseError(400, "Invalid data; a record is one JSON object.");
    await store.PutRecordAsync(deviceKey, body, http.RequestAborted);
    // A successful PUT answers with the very bytes it stored.
    return Results.Bytes(body, "application/json");
});

await app.StartAsync();
// Read only after StartAsync, because with port 0 the real port is not known until the server has
// bound it.
string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
// CloudServiceProcess looks for "listening on " in this line and takes the text up to the next
// space as the URL, so the wording and the space after the slash must stay.
Console.WriteLine($"CloudService listening on {address.TrimEnd('/')}/ ({storeName})");
Console.Out.Flush();
await app.WaitForShutdownAsync();
return 0;

static string? SettingsFileArgument(string[] args)
{
    // Stopping one short of the end keeps i + 1 in range; a trailing --settings without a value is
    // treated as not given.
    for (int i = 0; i + 1 < args.Length; i++)
        if (args[i] == "--settings") return args[i + 1];
    return null;
}

static async Task SeedAccount(ICloudStore store, CloudOptions o)
{
    if (string.IsNullOrEmpty(o.AccountEmail)) return;
    string email = NormalEmail(o.AccountEmail);
    var existing = await store.FindAccountAsync(email);
    // The cheap iteration check runs before the costly Verify. An unchanged password and work
    // factor leave the row alone; a change in either one writes a new hash.
    if (existing != null && Passwords.IterationsOf(existing.PasswordHash) == o.PasswordIterations && Passwords.Verify(o.AccountPassword, existing.PasswordHash))
        return;
    // An existing account keeps its id through a password change; only a new one gets 28 random
    // hex digits.
    string localId = existing?.LocalId ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(14)).ToLowerInvariant();
    await store.PutAccountAsync(new Account(email, localId, Passwords.Hash(o.AccountPassword, o.PasswordIterations)));
}

static string NormalEmail(string email) => email.Trim().ToLowerInvariant();

// A root that is not an object, a missing property and a non-string value all give null, which
// sign-in reports as a missing e-mail or password instead of throwing.
static string? Text(JsonElement root, string name)
    => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

static bool IsJsonObject(byte[] body)
{
    try
    {
        // The JSON reader does not look inside strings for broken UTF-8; a record must be clean text.
        new UTF8Encoding(false, throwOnInvalidBytes: true).GetCharCount(body);
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.ValueKind == JsonValueKind.Object;
    }
    catch (Exception e) when (e is JsonException or DecoderFallbackException) { return false; }
}

/// <summary>The whole body, or null when it is longer than <paramref name="limit"/> bytes.</summary>
static async Task<byte[]?> ReadBody(HttpRequest request, int limit)
{
    // A declared length over the limit is refused without reading. A chunked request has no
    // length, the comparison with null is false, and the loop below does the counting.
    if (request.ContentLength > limit) return null;
    using var buffer = new MemoryStream();
    byte[] chunk = new byte[8192];
    int n;
    while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
    {
        buffer.Write(chunk, 0, n);
        // Checked after each chunk, so at most one chunk beyond the limit is buffered; a body of
        // exactly the limit passes.
        if (buffer.Length > limit) return null;
    }
    return buffer.ToArray();
}

static IResult SignInError(int status, string message)
    => Results.Text(new JsonObject { ["error"] = new JsonObject { ["code"] = status, ["message"] = message } }.ToJsonString(),
        "application/json", Encoding.UTF8, status);

static IResult DatabaseError(int status, string message)
    => Results.Text(new JsonObject { ["error"] = message }.ToJsonString(), "application/json", Encoding.UTF8, status);

// Only host, port and database are taken, because the result is printed and the connection string
// may hold a password.
static string PostgresTarget(string connectionString)
{
    var b = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
    return $"{b.Host}:{b.Port}/{b.Database}";
}

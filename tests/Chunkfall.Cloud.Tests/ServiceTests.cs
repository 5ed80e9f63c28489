/*
 * Talks to real service processes over HTTP and checks status codes and stored text or bytes.
 * StoreServices keeps one process per store for the class, so tests that store records use fresh
 * random keys to stay apart. Theories with the two store attributes get one case per store; those
 * fed by MemberData loop over Stores() themselves. The restart test starts its own instances,
 * because it kills one.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Chunkfall.CloudHarness;

namespace Chunkfall.Cloud.Tests;

/// <summary>The service alone, over HTTP; every case runs on both stores.</summary>
public sealed class ServiceTests(StoreServices services) : IClassFixture<StoreServices>
{
    static string NewKey() => "dev-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The first call for a store starts its service, and a process that has exited is replaced.
    /// The caller disposes the client.
    /// </summary>
    CloudClient Client(string store) => new(services.Service(store).BaseUrl);

    [Theory, SqliteStore, PostgresStore]
    public async Task Sign_in_gives_a_token_and_local_id_only_for_the_key_and_the_account(string store)
    {
        using var c = Client(store);
        // Spaces around the email and capitals in it don't prevent the sign-in.
        var (status, body) = await c.SignIn(email: "  GAME@chunkfall.test ");
        Assert.Equal(HttpStatusCode.OK, status);
        var answer = JsonDocument.Parse(body).RootElement;
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("idToken").GetString()));
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("localId").GetString()));

        // Each row spoils just one of email, password and API key, so each of the three is shown
        // to be checked on its own.
        foreach (var (email, password, key) in new[]
                 {
                     (CloudServiceProcess.Email, CloudServiceProcess.Password, "wrong-key"),
                     (CloudServiceProcess.Email, CloudServiceProcess.Password, ""),
                     (CloudServiceProcess.Email, "wrong-password", CloudServiceProcess.ApiKey),
                     ("nobody@chunkfall.test", CloudServiceProcess.Password, CloudServiceProcess.ApiKey),
                     (CloudServiceProcess.Email, "", CloudServiceProcess.ApiKey),
                 })
        {
            var (refused, error) = await c.SignIn(email, password, key);
            Assert.Equal(HttpStatusCode.BadRequest, refused);
            Assert.DoesNotContain("idToken", error);
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Records_need_a_token_this_service_issued(string store)
    {
        using var c = Client(store);
        string key = NewKey(), token = await c.Token();
        // A first record with 1 coin makes a refused put visible: had any bad token been let
        // through, the final read would show 2.
        Assert.Equal(HttpStatusCode.OK, await c.Put(key, token, "{\"coins\":1}"));
        // The character before the last is sure to change whatever the token is: an ending of "Ax"
        // becomes "BB", and "Qx" becomes "AA".
        string tampered = token[..^2] + (token[^2] == 'A' ? "BB" : "AA");
        foreach (string bad in new[] { "", "garbage", tampered, "a.b", token + "x" })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await c.Get(key, bad)).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, await c.Put(key, bad, "{\"coins\":2}"));
        }
        Assert.Equal("{\"coins\":1}", Encoding.UTF8.GetString((await c.Get(key, token)).Body));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_device_without_a_record_reads_as_json_null(string store)
    {
        using var c = Client(store);
        var (status, body) = await c.Get(NewKey(), await c.Token());
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("null", Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// Texts that parsing and writing again could alter: odd spacing, the number 1.50e1, and raw
    /// letters beside an escaped one.
    /// </summary>
    public static TheoryData<string> ExactRecords => new()
    {
        "{\"unlockedLevels\":1,\"coins\":100,\"gems\":5,\"unlockNextLevel\":false,\"shipStoreUnlocked\":false,\"playerLifes\":3,\"playerShield\":-1,\"rewind\":-1,\"shipLifes\":3,\"fireRate\":0,\"shipShield\":-1,\"freeGemTime\":\"\",\"freeCoinsTime\":\"\"}",
        "{ \"coins\" :  7 ,\n\t\"gems\":1.50e1 }",
        "{\"freeGemTime\":\"01/02/2027 13:14:15\",\"name\":\"Zoë ✓ \\u00e9\"}",
        "{}",
    };

    [Theory]
    [MemberData(nameof(ExactRecords))]
    public async Task A_record_comes_back_byte_for_byte_on_both_stores(string record)
    {
        // MemberData already supplies the record, so the stores are looped here; without
        // PostgreSQL binaries the loop covers SQLite alone and no skip is reported.
        foreach (string store in Stores())
        {
            using var c = Client(store);
            string key = NewKey(), token = await c.Token();
            byte[] sent = Encoding.UTF8.GetBytes(record);
            Assert.Equal(HttpStatusCode.OK, await c.Put(key, token, sent));
            Assert.Equal(sent, (await c.Get(key, token)).Body);
        }
    }

    /// <summary>
    /// Already percent-encoded, as they stand in the path. They cover dots, slashes in either hex
    /// case, control characters, a backslash, the signs # $ [ ], a byte that isn't valid UTF-8, and
    /// 129 characters, one over the limit.
    /// </summary>
    public static TheoryData<string> BadKeys => new()
    {
        "..", "a%2Fb", "a%2fb", "%2E%2E", "a.b", "x%00y", "x%0Ay", "x%1By", "a%5Cb", "a%23b", "%24x", "a%5Bb%5D", new string('k', 129), "a%FFb",
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public async Task A_key_that_is_not_one_plain_segment_is_refused_and_stores_nothing(string rawKey)
    {
        foreach (string store in Stores())
        {
            using var c = Client(store);
            string token = await c.Token();
            Assert.Equal(HttpStatusCode.BadRequest, await c.Put(rawKey, token, "{\"coins\":1}"));
            // Reading is refused as well, with 400, not the OK and "null" that a valid key without
            // a record gets.
            Assert.Equal(HttpStatusCode.BadRequest, (await c.Get(rawKey, token)).Status);
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Keys_are_decoded_once_and_may_be_as_long_as_the_limit(string store)
    {
        using var c = Client(store);
        string token = await c.Token();
        string spaced = "a b+c~" + Guid.NewGuid().ToString("N")[..8];
        // Goes out as "a%20b%2Bc~" and eight hex digits; the tilde needs no escape.
        Assert.Equal(HttpStatusCode.OK, await c.Put(Uri.EscapeDataString(spaced), token, "{\"coins\":3}"));
        // The same key written differently is the same record.
        Assert.Equal("{\"coins\":3}", Encoding.UTF8.GetString((await c.Get(spaced.Replace(" ", "%20").Replace("+", "%2B"), token)).Body));
        // 32 random hex digits and 96 letters make 128, the longest key accepted.
        string longest = Guid.NewGuid().ToString("N") + new string('k', 128 - 32);
        Assert.Equal(HttpStatusCode.OK, await c.Put(longest, token, "{\"coins\":4}"));
    }

    /// <summary>
    /// The text around the padding is 10 characters, so the last body is 65,537 bytes, one over 64
    /// KB, and gets 413. The others are small but not a single whole object, and get 400.
    /// </summary>
    public static TheoryData<string, int> RefusedBodies => new()
    {
        { "[1,2]", 400 }, { "1", 400 }, { "\"text\"", 400 }, { "null", 400 }, { "", 400 }, { "{\"coins\":", 400 },
        { "{\"a\":1}{\"b\":2}", 400 }, { "<html>", 400 }, { "\u00EF\u00BB\u00BF{}", 400 },
        { "{\"pad\":\"" + new string('x', 64 * 1024 - 10 + 1) + "\"}", 413 },
    };

    [Theory]
    [MemberData(nameof(RefusedBodies))]
    public async Task A_body_that_is_not_one_json_object_within_64_KB_changes_nothing(string body, int status)
    {
        foreach (string store in Stores())
        {
            using var c = Client(store);
            string key = NewKey(), token = await c.Token();
            // A good record goes in first, so a refused body that overwrote or cleared it would
            // show in the last read.
            Assert.Equal(HttpStatusCode.OK, await c.Put(key, token, "{\"coins\":9}"));
            Assert.Equal((HttpStatusCode)status, await c.Put(key, token, body));
            Assert.Equal("{\"coins\":9}", Encoding.UTF8.GetString((await c.Get(key, token)).Body));
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_record_of_exactly_64_KB_is_kept_and_invalid_utf8_is_refused(string store)
    {
        using var c = Client(store);
        string key = NewKey(), token = await c.Token();
        // 65,526 letters and the 10 characters around them make 65,536; all are ASCII, so
        // characters and bytes count the same.
        string largest = "{\"pad\":\"" + new string('x', 64 * 1024 - 10) + "\"}";
        Assert.Equal(64 * 1024, largest.Length);
        Assert.Equal(HttpStatusCode.OK, await c.Put(key, token, largest));
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 can't complete. It is sent as bytes
        // because encoding a string would not produce such a sequence.
        Assert.Equal(HttpStatusCode.BadRequest, await c.Put(key, token, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']));
        Assert.Equal(Encoding.UTF8.GetBytes(largest), (await c.Get(key, token)).Body);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Concurrent_puts_to_one_key_leave_one_whole_record(string store)
    {
        using var c = Client(store);
        string key = NewKey(), token = await c.Token();
        // Each writer's record is large and made of its own letter, so a mix of two would show.
        var bodies = Enumerable.Range(0, 24)
            .Select(i => Encoding.UTF8.GetBytes("{\"writer\":" + i + ",\"pad\":\"" + new string((char)('a' + i), 40_000) + "\"}"))
            .ToArray();
        // The key is new, so the first round races to create the record and the later rounds race
        // to replace it.
        for (int round = 0; round < 3; round++)
        {
            var statuses = await Task.WhenAll(bodies.Select(b => Task.Run(() => c.Put(key, token, b))));
            Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
            byte[] stored = (await c.Get(key, token)).Body;
            // Any writer may come last; the stored bytes only have to equal one body in full.
            Assert.Contains(bodies, b => b.AsSpan().SequenceEqual(stored));
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_killed_and_restarted_service_keeps_every_record_and_its_tokens(string store)
    {
        // An instance of its own, so that the kill doesn't take down the process the other tests
        // share.
        var first = services.StartInstance(store);
        var records = new Dictionary<string, string>();
        string token;
        using (var c = new CloudClient(first.BaseUrl))
        {
            // Used again after the restart without a new sign-in, so what validates a token has to
            // outlive the process.
            token = await c.Token();
            for (int i = 0; i < 20; i++)
            {
                string key = NewKey(), record = "{\"unlockedLevels\":" + (i + 1) + ",\"coins\":" + (i * 37) + "}";
                Assert.Equal(HttpStatusCode.OK, await c.Put(key, token, record));
                records[key] = record;
            }
        }
        first.Kill();   // no orderly shutdown: what was answered must already be stored
        var second = services.StartInstance(store);
        using var again = new CloudClient(second.BaseUrl);
        foreach (var (key, record) in records)
            Assert.Equal(record, Encoding.UTF8.GetString((await again.Get(key, token)).Body));
    }

    /// <summary>The stores this machine can run (PostgreSQL only where its binaries are installed).</summary>
    static IEnumerable<string> Stores() => TempPostgres.BinDir() == null ? ["sqlite"] : ["sqlite", "postgres"];
}

/*
 * Starts a cloud service process for each store, drives it over HTTP and prints one table row per
 * client count. Run signs in once for a token, then at each client count times sign-ins through
 * Phase and record writes and reads through Records, which sends that token with its requests.
 * Both pass their latencies to Summary for the rate and percentiles. Each worker fills latency
 * lists of its own and shares only counters changed with Interlocked, so the lists are merged
 * after Task.WaitAll.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Chunkfall.CloudHarness;
using Chunkfall.Progress;

namespace Chunkfall.Bench;

/// <summary>
/// The cloud-save service on this machine over loopback, SQLite and PostgreSQL side by side: sign-ins and
/// record PUT/GET per second at 1, 16 and 64 concurrent clients, p50/p99 latency, and every write read
/// back (a failed or lost write is counted, never hidden). Bounded: each phase stops at its count or
/// after a few seconds, whichever comes first. Sign-ins pay the real password hash (PBKDF2, 600 000
/// iterations): that cost is the point of it.
/// </summary>
public static class CloudBench
{
    static readonly int[] Clients = [1, 16, 64];
    static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(3);
    /// <summary>
    /// The sign-in count is a total for the phase, the write count is per worker: 64 clients share
    /// 96 sign-ins but may make up to 64 × 400 = 25,600 writes.
    /// </summary>
    const int SignInsPerPhase = 96, WritesPerClient = 400;

    public static void Run()
    {
        var stores = new List<string> { "sqlite" };
        if (TempPostgres.BinDir() != null) stores.Add("postgres");
        else Console.WriteLine($"   postgres: skipped ({TempPostgres.MissingMessage})");
        Console.WriteLine($"   {Environment.ProcessorCount} cores; phases stop after {SignInsPerPhase} sign-ins / {WritesPerClient} writes per client or {PhaseLimit.TotalSeconds:0} s");
        Console.WriteLine("   store     clients  sign-in/s  p50 ms  p99 ms |   PUT/s  p50 ms  p99 ms |   GET/s  p50 ms  p99 ms | failed  lost");
        foreach (string store in stores)
        {
            string folder = Directory.CreateTempSubdirectory("cf-cloud-bench-").FullName;
            TempPostgres? pg = store == "postgres" ? TempPostgres.Start() : null;
            try
            {
                // The database path is passed for both stores; the connection string, null in the
                // sqlite round, is what differs. Being a using variable inside the try block, the
                // service is disposed before the finally block disposes PostgreSQL and deletes the
                // folder.
                using var service = CloudServiceProcess.Start(Path.Combine(folder, "cloud.db"), pg?.ConnectionString,
                    new Dictionary<string, string> { ["PasswordIterations"] = "600000" });
                // The connection cap lies above the largest client count, 64, so requests do not
                // queue inside the client and add that wait to the latencies.
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = service.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
                string token = SignIn(http).GetAwaiter().GetResult().token!;
                foreach (int c in Clients)
                {
                    var signIns = Phase(c, SignInsPerPhase, async (_, _) => (await SignIn(http)).ok);
                    var (puts, gets, failed, lost) = Records(http, token, c);
                    // Sign-in failures are added to the PUT and GET failures here; the lost column
                    // concerns records only.
                    Console.WriteLine($"   {store,-9} {c,7}  {signIns.rate,9:0.0} {signIns.p50,7:0.0} {signIns.p99,7:0.0} | {puts.rate,7:0} {puts.p50,7:0.00} {puts.p99,7:0.00} | {gets.rate,7:0} {gets.p50,7:0.00} {gets.p99,7:0.00} | {failed + signIns.failed,6} {lost,5}");
                }
            }
            finally
            {
                pg?.Dispose();
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// The rate counts failed operations too, since their latencies are in the list it is computed
    /// from.
    /// </summary>
    readonly record struct Figures(double rate, double p50, double p99, int failed);

    /// <summary>Runs <paramref name="op"/> on <paramref name="clients"/> workers until <paramref name="count"/> ops or the time limit.</summary>
    static Figures Phase(int clients, int count, Func<int, int, Task<bool>> op)
    {
        var latencies = new List<double>[clients];
        int started = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            var mine = latencies[w] = new List<double>();
            int i = 0;
            // A worker claims an operation by raising the shared counter before running it, so no
            // more than count operations run: with 96 and 64 workers, the one that draws 97 stops.
            // The clock is read only between operations; one already in flight runs to its end,
            // and the elapsed time passed to Summary covers it.
            while (Interlocked.Increment(ref started) <= count && clock.Elapsed < PhaseLimit)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool ok;
                // A broken connection counts as a failed operation and the worker goes on;
                // uncaught, it would surface at Task.WaitAll and end the bench.
                try { ok = await op(w, i++); } catch (HttpRequestException) { ok = false; }
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failed);
            }
        })).ToArray();
        Task.WaitAll(workers);
        return Summary(latencies.SelectMany(l => l).ToList(), clock.Elapsed, failed);
    }

    static Figures Summary(List<double> ms, TimeSpan took, int failed)
    {
        ms.Sort();
        // Nearest sample without interpolation, from the sorted list. With 96 samples p50 is index
        // 48 and p99 is index 95, the slowest one; the Min keeps the index inside the list, and an
        // empty list gives 0.
        double At(double q) => ms.Count == 0 ? 0 : ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return new Figures(ms.Count / took.TotalSeconds, At(0.50), At(0.99), failed);
    }

    /// <summary>
    /// Each client writes its own device's record over and over (a new coin count each time) and reads it
    /// back; a read that is not the write just made is a lost write, and so is a final record that is not
    /// the last one written.
    /// </summary>
    static (Figures puts, Figures gets, int failed, int lost) Records(HttpClient http, string token, int clients)
    {
        // The three client counts run against the same store, so a fresh prefix gives each call
        // keys that no earlier call has written.
        string run = Guid.NewGuid().ToString("N")[..8];
        var putMs = new List<double>[clients];
        var getMs = new List<double>[clients];
        var last = new string?[clients];
        int failed = 0, lost = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            putMs[w] = new(); getMs[w] = new();
            string key = $"bench-{run}-{w}";
            for (int i = 0; i < WritesPerClient && clock.Elapsed < PhaseLimit; i++)
            {
                // Coins change with i and gems hold the worker number, so a stale record or
                // another worker's record differs from the text just sent. Levels cycle through 1
                // to 37. The record is built before the timer starts.
                string record = SaveSystem.toJson(new PlayerData { unlockedLevels = 1 + i % 37, coins = i, gems = w });
                long t0 = Stopwatch.GetTimestamp();
                var put = await Send(http, HttpMethod.Put, key, token, record);
                putMs[w].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // After a refused PUT there is nothing new to read back, so the GET is skipped and
                // last keeps the latest acknowledged record for the final check.
                if (put.status != HttpStatusCode.OK) { Interlocked.Increment(ref failed); continue; }
                last[w] = record;
                t0 = Stopwatch.GetTimestamp();
                var get = await Send(http, HttpMethod.Get, key, token, null);
                getMs[w].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (get.status != HttpStatusCode.OK) Interlocked.Increment(ref failed);
                else if (get.body != record) Interlocked.Increment(ref lost);
            }
        })).ToArray();
        Task.WaitAll(workers);
        // Taken before the final check below, so those reads do not lower the rates.
        var took = clock.Elapsed;
        // The workers have finished, so plain increments are enough here. Workers without an
        // acknowledged write are skipped; a read that fails returns a body that differs from the
        // record and counts as lost.
        for (int w = 0; w < clients; w++)
            if (last[w] != null && Send(http, HttpMethod.Get, $"bench-{run}-{w}", token, null).GetAwaiter().GetResult().body != last[w]) lost++;
        // PUTs and GETs alternate within the same time span, so both rates are divided by the
        // whole of it: each is the rate inside the mixed load, not what that method reaches alone.
        // Failures are returned once for both, hence the zeros.
        return (Summary(putMs.SelectMany(l => l).ToList(), took, 0), Summary(getMs.SelectMany(l => l).ToList(), took, 0), failed, lost);
    }

    /// <summary>
    /// Sends one record request and reads the whole body, so the callers' timings include the
    /// download. A connection failure comes back as status 0, which is not OK, and the callers
    /// count it like a refusal.
    /// </summary>
    static async Task<(HttpStatusCode status, string body)> Send(HttpClient http, HttpMethod method, string key, string token, string? body)
    {
        using var request = new HttpRequestMessage(method, $"{key}.json?auth={Uri.EscapeDataString(token)}");
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        try
        {
            using var answer = await http.SendAsync(request);
            return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }
        catch (HttpRequestException) { return (0, ""); }
    }

    /// <summary>
    /// Posts the harness account's credentials and takes idToken from the answer. A status other
    /// than OK gives (false, null), while a connection failure is thrown on to the caller: Phase
    /// catches it, the first sign-in in Run does not.
    /// </summary>
    static async Task<(bool ok, string? token)> SignIn(HttpClient http)
    {
        string body = JsonSerializer.Serialize(new { email = CloudServiceProcess.Email, password = CloudServiceProcess.Password, returnSecureToken = true });
        using var answer = await http.PostAsync($"identitytoolkit/v3/relyingparty/verifyPassword?key={CloudServiceProcess.ApiKey}",
            new StringContent(body, Encoding.UTF8, "application/json"));
        if (answer.StatusCode != HttpStatusCode.OK) return (false, null);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return (true, doc.RootElement.GetProperty("idToken").GetString());
    }
}

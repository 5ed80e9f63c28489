/*
 * Stores records, accounts and named secrets as three tables in one SQLite file. InitAsync has to
 * finish before the other operations, because it creates the tables they query. Each operation
 * opens its own pooled connection through OpenAsync, binds its values as parameters and disposes
 * the connection on return, so calls share no connection or transaction. Record writes also pass
 * through one semaphore held by the instance. DisposeAsync comes last, once no calls are running.
 */
using Microsoft.Data.Sqlite;

namespace Chunkfall.CloudService;

/// <summary>
/// The embedded default: one SQLite file in write-ahead-log mode (readers never wait for the writer).
/// Every operation is one statement, so a record is always replaced whole. SQLite has one writer at a
/// time and its driver answers a busy database by sleeping 150 ms before it tries again, so this
/// process queues its own writes instead (other processes on the same file still get the busy wait).
/// </summary>
public sealed class SqliteCloudStore : ICloudStore
{
    private readonly string _connectionString;
    /// <summary>
    /// One slot, so at most one PutRecordAlone runs at a time per store instance. A second store in
    /// the same process has its own semaphore and does not queue behind this one.
    /// </summary>
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteCloudStore(string path)
    {
        // GetFullPath comes first because a bare file name such as "cloud.db" has an empty
        // directory part, which CreateDirectory rejects; made absolute, it yields the current
        // directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,   // seconds a statement waits for a busy database before failing
        }.ToString();
    }

    /// <summary>
    /// Can run at each start: IF NOT EXISTS leaves existing tables and their rows alone. For the
    /// same reason, a column added to this text does not reach a database that already has the
    /// table.
    /// </summary>
    public async Task InitAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        // The journal mode is recorded in the database file, so setting it once here also covers
        // connections opened later.
        await ExecAsync(c, "PRAGMA journal_mode=WAL;", ct);
        await ExecAsync(c, """
            CREATE TABLE IF NOT EXISTS records (device_key TEXT PRIMARY KEY, body BLOB NOT NULL, updated_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (email TEXT PRIMARY KEY, local_id TEXT NOT NULL, password_hash TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL);
            """, ct);
    }

    public async Task<byte[]?> GetRecordAsync(string deviceKey, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT body FROM records WHERE device_key = $k";
        cmd.Parameters.AddWithValue("$k", deviceKey);
        // A missing key makes the scalar null, and so the result. As body is NOT NULL, null can
        // only mean that there is no such record.
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public async Task PutRecordAsync(string deviceKey, byte[] body, CancellationToken ct = default)
    {
        // The wait stays outside the try: if it is cancelled, no slot was taken, and a Release in
        // finally would then free a slot that another writer holds.
        await _writer.WaitAsync(ct);
        try { await PutRecordAlone(deviceKey, body, ct); }
        finally { _writer.Release(); }
    }

    /// <summary>
    /// Call only while holding _writer. The upsert keeps one row per device key, and the last write
    /// wins.
    /// </summary>
    private async Task PutRecordAlone(string deviceKey, byte[] body, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO records (device_key, body, updated_at) VALUES ($k, $b, $t)
            ON CONFLICT (device_key) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            """;
        cmd.Parameters.AddWithValue("$k", deviceKey);
        cmd.Parameters.AddWithValue("$b", body);
        // UTC in the fixed-width "O" format, so comparing the stored text also compares the times.
        cmd.Parameters.AddWithValue("$t", DateTime.UtcNow.ToString("O"));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<Account?> FindAccountAsync(string email, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        // Matches under SQLite's default binary collation, so "Ann" and "ann" are different
        // accounts; any normalising is up to the caller, and must match what PutAccountAsync was
        // given.
        cmd.CommandText = "SELECT email, local_id, password_hash FROM accounts WHERE email = $e";
        cmd.Parameters.AddWithValue("$e", email);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Account(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// Inserts or overwrites by email: an existing account gets the new local id as well as the new
    /// password hash, with no error for the duplicate.
    /// </summary>
    public async Task PutAccountAsync(Account account, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO accounts (email, local_id, password_hash) VALUES ($e, $l, $h)
            ON CONFLICT (email) DO UPDATE SET local_id = excluded.local_id, password_hash = excluded.password_hash
            """;
        cmd.Parameters.AddWithValue("$e", account.Email);
        cmd.Parameters.AddWithValue("$l", account.LocalId);
        cmd.Parameters.AddWithValue("$h", account.PasswordHash);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Callers must use the returned value, not their candidate. If two instances start together
    /// with candidates A and B and A is inserted first, B's insert does nothing and both read back
    /// A.
    /// </summary>
    public async Task<byte[]> GetOrAddSecretAsync(string name, byte[] candidate, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using (var insert = c.CreateCommand())
        {
            insert.CommandText = "INSERT INTO secrets (name, value) VALUES ($n, $v) ON CONFLICT (name) DO NOTHING";
            insert.Parameters.AddWithValue("$n", name);
            insert.Parameters.AddWithValue("$v", candidate);
            await insert.ExecuteNonQueryAsync(ct);
        }
        await using var select = c.CreateCommand();
        select.CommandText = "SELECT value FROM secrets WHERE name = $n";
        select.Parameters.AddWithValue("$n", name);
        // The row exists by now, either from the insert above or from the earlier one it
        // conflicted with, hence the null-forgiving operator.
        return (byte[])(await select.ExecuteScalarAsync(ct))!;
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open after they are disposed; clearing the pools closes
        // them. The call is static and reaches every SQLite pool in the process, not just this
        // store's.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The caller owns the returned connection and must dispose it, which hands it back to the
    /// pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        // Not kept in the file: each connection asks for it. With WAL, NORMAL survives a killed process.
        await ExecAsync(c, "PRAGMA synchronous=NORMAL;", ct);
        return c;
    }

    private static async Task ExecAsync(SqliteConnection c, string sql, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(ct);
    }
}

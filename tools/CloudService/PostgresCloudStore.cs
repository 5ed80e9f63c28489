/*
 * Keeps records, accounts and secrets in three PostgreSQL tables, reached through one shared data
 * source. InitAsync has to run first, since the other methods expect the tables to exist. Writes
 * are upserts, so callers need not know whether a row is already there, and conflicts between
 * instances are settled by the primary keys rather than by locks in this process. Disposing the
 * store disposes the data source.
 */
using Npgsql;

namespace Chunkfall.CloudService;

/// <summary>
/// PostgreSQL: what several service instances share once players outgrow one machine. Every operation
/// is one statement, so a record is always replaced whole.
/// </summary>
public sealed class PostgresCloudStore : ICloudStore
{
    // Any constant: serialises the table creation of instances that start together.
    private const long SchemaLock = 0x43686b66;
    private readonly NpgsqlDataSource _db;

    public PostgresCloudStore(string connectionString)
    {
        _db = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// Lock, table creation and commit share one connection and one transaction, because the
    /// advisory lock belongs to the transaction and is released when it ends. IF NOT EXISTS alone
    /// is not enough: two sessions creating the same table at once can still collide in the
    /// catalog.
    /// </summary>
    public async Task InitAsync(CancellationToken ct = default)
    {
        await using var c = await _db.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@id)", c, tx))
        {
            lockCmd.Parameters.AddWithValue("id", SchemaLock);
            await lockCmd.ExecuteNonQueryAsync(ct);
        }
        await using (var cmd = new NpgsqlCommand("""
            CREATE TABLE IF NOT EXISTS records (device_key text PRIMARY KEY, body bytea NOT NULL, updated_at timestamptz NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (email text PRIMARY KEY, local_id text NOT NULL, password_hash text NOT NULL);
            CREATE TABLE IF NOT EXISTS secrets (name text PRIMARY KEY, value bytea NOT NULL);
            """, c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    public async Task<byte[]?> GetRecordAsync(string deviceKey, CancellationToken ct = default)
    {
        await using var cmd = _db.CreateCommand("SELECT body FROM records WHERE device_key = @k");
        cmd.Parameters.AddWithValue("k", deviceKey);
        // With no matching row the scalar is null, and the cast passes that on as "no record";
        // body is NOT NULL, so a stored row yields an array.
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public async Task PutRecordAsync(string deviceKey, byte[] body, CancellationToken ct = default)
    {
        await using var cmd = _db.CreateCommand("""
            INSERT INTO records (device_key, body, updated_at) VALUES (@k, @b, now())
            ON CONFLICT (device_key) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            """);
        cmd.Parameters.AddWithValue("k", deviceKey);
        cmd.Parameters.AddWithValue("b", body);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The match is exact, case included, so callers must pass the address in the same normal form
    /// it was stored in.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string email, CancellationToken ct = default)
    {
        await using var cmd = _db.CreateCommand("SELECT email, local_id, password_hash FROM accounts WHERE email = @e");
        cmd.Parameters.AddWithValue("e", email);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Account(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// On conflict the local id is overwritten as well; a caller that wants to keep an account's id
    /// must pass the existing one.
    /// </summary>
    public async Task PutAccountAsync(Account account, CancellationToken ct = default)
    {
        await using var cmd = _db.CreateCommand("""
            INSERT INTO accounts (email, local_id, password_hash) VALUES (@e, @l, @h)
            ON CONFLICT (email) DO UPDATE SET local_id = excluded.local_id, password_hash = excluded.password_hash
            """);
        cmd.Parameters.AddWithValue("e", account.Email);
        cmd.Parameters.AddWithValue("l", account.LocalId);
        cmd.Parameters.AddWithValue("h", account.PasswordHash);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<byte[]> GetOrAddSecretAsync(string name, byte[] candidate, CancellationToken ct = default)
    {
        // If two instances insert A and B together, the primary key lets one in, say A, and DO
        // NOTHING drops the other. Reading back afterwards, instead of returning the candidate,
        // gives both of them A.
        await using (var insert = _db.CreateCommand("INSERT INTO secrets (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING"))
        {
            insert.Parameters.AddWithValue("n", name);
            insert.Parameters.AddWithValue("v", candidate);
            await insert.ExecuteNonQueryAsync(ct);
        }
        await using var select = _db.CreateCommand("SELECT value FROM secrets WHERE name = @n");
        select.Parameters.AddWithValue("n", name);
        return (byte[])(await select.ExecuteScalarAsync(ct))!;
    }

    public ValueTask DisposeAsync() => _db.DisposeAsync();
}

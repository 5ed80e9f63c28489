namespace Chunkfall.CloudService;

/// <summary>A game account: its sign-in e-mail, the id handed back as <c>localId</c>, and the password's hash.</summary>
public sealed record Account(string Email, string LocalId, string PasswordHash);

/// <summary>
/// Everything the service remembers. The service itself keeps no state between requests, so several
/// instances can share one store (one PostgreSQL) behind a load balancer.
/// </summary>
public interface ICloudStore : IAsyncDisposable
{
    /// <summary>Creates the tables if they are missing. Safe to call from several instances at once.</summary>
    Task InitAsync(CancellationToken ct = default);

    /// <summary>The device's record exactly as it was stored, or null when there is none.</summary>
    Task<byte[]?> GetRecordAsync(string deviceKey, CancellationToken ct = default);

    /// <summary>Replaces the device's record in one atomic write.</summary>
    Task PutRecordAsync(string deviceKey, byte[] body, CancellationToken ct = default);

    Task<Account?> FindAccountAsync(string email, CancellationToken ct = default);

    Task PutAccountAsync(Account account, CancellationToken ct = default);

    /// <summary>
    /// The secret stored under <paramref name="name"/>; when there is none yet, <paramref name="candidate"/> is
    /// stored and returned. Two instances racing here both end up with the same value.
    /// </summary>
    Task<byte[]> GetOrAddSecretAsync(string name, byte[] candidate, CancellationToken ct = default);
}

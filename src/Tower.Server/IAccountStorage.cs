namespace Tower.Server;

/// <summary>A password as kept: PBKDF2-SHA256 of the password with <see cref="Salt"/>, over <see cref="Iterations"/> rounds.</summary>
public sealed record PasswordHash(byte[] Hash, byte[] Salt, int Iterations);

/// <summary>One account as stored.</summary>
public sealed record StoredAccount(
    string Name, PasswordHash Password, string Snapshot, DateTimeOffset Created, DateTimeOffset Updated);

/// <summary>
/// Where accounts and their linked devices live. An account is stored under its name as it was made
/// (normalised, see <see cref="Tower.Game.Account.AccountName"/>) and claims the keys of that name, so
/// no look-alike can be made and a look-alike reaches it (<see cref="ResolveAsync"/>); every other
/// method takes the stored name, exactly. Device keys arrive here only as SHA-256 hashes (hex);
/// comparing them is the caller's job, so it can be done in constant time. Implementations must allow
/// calls from several threads at once.
/// </summary>
public interface IAccountStorage : IDisposable
{
    /// <summary>
    /// Creates the account, claims the keys of its name and links one device to it, all or nothing.
    /// False when the name or a look-alike of it is taken (nothing changes then).
    /// </summary>
    Task<bool> CreateAsync(StoredAccount account, string deviceKeyHash, CancellationToken ct = default);

    /// <summary>
    /// The stored name of the account a (normalised) name reaches: the account of exactly that name, else
    /// the account that claims the name's key, else the one that claims its shape key. Null when none
    /// does, and when the key that matches is one several accounts made before names were compared by
    /// keys share: those are reached by their exact names alone.
    /// </summary>
    Task<string?> ResolveAsync(string name, CancellationToken ct = default);

    /// <summary>The account with exactly this stored name, or null.</summary>
    Task<StoredAccount?> FindAsync(string name, CancellationToken ct = default);

    /// <summary>The key hashes of every device linked to the account (empty for an unknown account).</summary>
    Task<IReadOnlyList<string>> GetDeviceKeyHashesAsync(string name, CancellationToken ct = default);

    /// <summary>Links a device to an existing account; linking it again changes nothing.</summary>
    Task LinkDeviceAsync(string name, string deviceKeyHash, CancellationToken ct = default);

    /// <summary>Replaces the account's snapshot. False when there is no such account.</summary>
    Task<bool> ReplaceSnapshotAsync(string name, string snapshot, DateTimeOffset updated, CancellationToken ct = default);

    /// <summary>Replaces the account's snapshot only while it is still <paramref name="expected"/>, so that
    /// two saves checked against the same copy cannot both land. False when the account is gone or its
    /// snapshot has changed.</summary>
    Task<bool> ReplaceSnapshotIfAsync(string name, string expected, string snapshot, DateTimeOffset updated, CancellationToken ct = default);

    /// <summary>Reads the accounts table once (the health check); throws when the database cannot be reached or read.</summary>
    Task CheckAsync(CancellationToken ct = default);

    /// <summary>Replaces the account's password hash (a rehash with more rounds). False when there is no such account.</summary>
    Task<bool> ReplacePasswordAsync(string name, PasswordHash password, DateTimeOffset updated, CancellationToken ct = default);
}

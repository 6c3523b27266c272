using Tower.Game.Account;

namespace Tower.Server;

/// <summary>
/// The keys of the stored accounts' names (see <see cref="AccountName.Keys"/>), kept in table name_keys:
/// one row per key with the stored name of the account that claims it. A new account claims the keys of
/// its name, and none it would share may be made. Accounts made before names were compared by keys, or
/// under other Unicode tables, can share a key: that key then claims no account (its row names none),
/// so a look-alike reaches neither and none can be made, while each of them is still reached by its
/// exact name. The rows are made again, by <see cref="Claims"/>, whenever the tables change.
/// </summary>
internal static class NameKeys
{
    /// <summary>Rows of name_keys made in one statement when they are made again.</summary>
    public const int Batch = 2000;

    /// <summary>
    /// Every key of the names, with the name that claims it; null for a key several names share.
    /// </summary>
    public static Dictionary<string, string?> Claims(IEnumerable<string> names)
    {
        var claims = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var name in names)
            foreach (var key in AccountName.Keys(name))
                claims[key] = claims.TryGetValue(key, out var other) && other != name ? null : name;
        return claims;
    }
}

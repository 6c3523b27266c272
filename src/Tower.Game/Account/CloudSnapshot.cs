using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Saving;

namespace Tower.Game.Account;

/// <summary>
/// The cloud copy of the permanent progress: eleven stored values, in a fixed order. Integer members
/// are JSON integers; the others hold the stored text as a JSON string.
/// </summary>
public static class CloudSnapshot
{
    static readonly (StoreKey key, bool isInt)[] Members =
    [
        (StoreKeys.Diamonds, true),
        (StoreKeys.StoryProgress, true),
        (StoreKeys.PublicSkillLevelsBought, true),
        (StoreKeys.PublicSkillLevels, false),
        (StoreKeys.Achievements, false),
        (StoreKeys.HighestOpenStage, true),
        (StoreKeys.HomeCollection, false),
        (StoreKeys.HomeWornSet, false),
        (StoreKeys.LastSignInDate, false),
        (StoreKeys.OwnedMercenaries, false),
        (StoreKeys.InheritancesWon, false),
    ];

    /// <summary>The snapshot of the store as it is now, as compact JSON text.</summary>
    public static string Take()
    {
        var o = new JsonObject();
        foreach (var (key, isInt) in Members)
            o[key.Name] = isInt ? ((IntKey)key).Value : Text(key);
        return Json.Text(o);
    }

    static string Text(StoreKey k) => k switch
    {
        TextKey t => t.Value,
        JsonKey j => j.Text,
        _ => "",
    };

    /// <summary>
    /// Parses a snapshot and checks every member before anything is written: each is present (only
    /// "inherit" may be missing) with its type, and holds a value the game can hold
    /// (<see cref="MemberProblem"/>). Null when the text is not a usable snapshot. The log-in checks
    /// a downloaded snapshot with it, the automatic save the one it is about to upload, and the
    /// account server every snapshot it is sent, so none of them keeps what a log-in would refuse.
    /// </summary>
    public static JsonObject? Check(string reply)
    {
        if (Json.ParseObject(reply) is not { } o) return null;
        foreach (var (key, _) in Members)
        {
            if (o[key.Name] == null && key == StoreKeys.InheritancesWon) continue;
            if (MemberProblem(o, key) != null) return null;
        }
        return o;
    }

    /// <summary>
    /// The revision of a snapshot text: a short fingerprint of its exact characters. A computer keeps
    /// the revision of the account's copy it last had (downloaded at log-in or sent up last) and sends
    /// it with every automatic save, so the server can tell an upload made on top of the account's
    /// copy from an older one that would overwrite progress made on another computer since.
    /// </summary>
    public static string Revision(string snapshot) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(snapshot)), 0, 16);

    /// <summary>The revisions named in a save's "base": the copy the computer last had, then the one it
    /// sent last without seeing the answer (a reply lost, or the game closed while it was on its way).</summary>
    public static IReadOnlyList<string> Revisions(string known) =>
        known.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(2).ToArray();

    /// <summary>The permanent keys the snapshot carries, in its order.</summary>
    public static IEnumerable<StoreKey> Keys => Members.Select(m => m.key);

    /// <summary>What is wrong with one member of a parsed snapshot, or null when it holds a value of
    /// the key's type that the game can hold (<see cref="PermanentValue"/>).</summary>
    public static string? MemberProblem(JsonObject snapshot, StoreKey key)
    {
        if (snapshot[key.Name] is not JsonValue value) return snapshot[key.Name] == null ? "missing" : "not a value";
        if (key is IntKey)
        {
            if (value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<long>(out var n)) return "not an integer";
            return PermanentValue.IntProblem(key, n);
        }
        if (!value.TryGetValue<string>(out var text)) return "not a text";
        return key is JsonKey jsonKey ? PermanentValue.TextProblem(jsonKey, text) : null;
    }

    /// <summary>Writes a checked snapshot into the store, in the order the log-in gives them, and makes
    /// the account name the local identity.</summary>
    public static void Write(JsonObject snapshot, string username)
    {
        StoreKeys.Diamonds.Value = Json.Int(snapshot["masonry"]);
        StoreKeys.PublicSkillLevelsBought.Value = Json.Int(snapshot["public_skill_num"]);
        StoreKeys.PublicSkillLevels.Text = Json.Str(snapshot["publicSkill"]);
        StoreKeys.Achievements.Text = Json.Str(snapshot["Achievement"]);
        StoreKeys.HighestOpenStage.Value = Json.Int(snapshot["max_level_id"]);
        StoreKeys.HomeCollection.Text = Json.Str(snapshot["PayEquip"]);
        StoreKeys.HomeWornSet.Text = Json.Str(snapshot["zbEquip"]);
        StoreKeys.LastSignInDate.Value = Json.Str(snapshot["signIn"]);
        StoreKeys.Identity.Value = username;
        StoreKeys.AccountName.Value = username;
        StoreKeys.StoryProgress.Value = Json.Int(snapshot["plot"]);
        StoreKeys.OwnedMercenaries.Text = Json.Str(snapshot["mercenary"]);
        StoreKeys.InheritancesWon.Text = snapshot["inherit"] is { } inherit ? Json.Str(inherit) : "{}";
    }
}

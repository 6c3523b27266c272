using Tower.Engine.Storage;
using Tower.Game.Account;

namespace Tower.Game.Saving;

/// <summary>
/// Keeps a damaged permanent value from blocking the game or from being uploaded over a good cloud
/// copy. At start-up every stored value of the permanent progress is looked at; one the game cannot
/// read (a row of no known kind or with no value, kept as the wrong type, an integer out of range, a
/// stored object that is not one) or one the game never writes although it reads (negative diamonds,
/// levels or counts, an empty or malformed record: <see cref="PermanentValue"/>) is reset (a stored
/// object loses its damaged records and keeps the sound ones; anything else is removed, so it reads as
/// its absent value), logged, and named to the player once. The automatic save then uploads
/// nothing until it has taken the reset values back from the account's cloud copy
/// (<see cref="CloudRecovery"/>), and, when there is nothing to take back, leaves the cloud copy alone
/// until the player has played on (started a run) or logged in.
/// </summary>
public static class SaveRepair
{
    /// <summary>The permanent stored values, with the name the player knows each by.</summary>
    static readonly (StoreKey key, string shown)[] Permanent =
    [
        (StoreKeys.Diamonds, "钻石"),
        (StoreKeys.StoryProgress, "剧情进度"),
        (StoreKeys.PublicSkillLevelsBought, "公共技能等级"),
        (StoreKeys.PublicSkillLevels, "公共技能"),
        (StoreKeys.Achievements, "成就记录"),
        (StoreKeys.HighestOpenStage, "已开放的关卡"),
        (StoreKeys.HomeCollection, "家园装备"),
        (StoreKeys.HomeWornSet, "已穿戴的家园装备"),
        (StoreKeys.LastSignInDate, "签到记录"),
        (StoreKeys.OwnedMercenaries, "佣兵"),
        (StoreKeys.InheritancesWon, "传承"),
        (StoreKeys.AutomaticCasting, "自动施法设置"),
    ];

    /// <summary>The name the player knows a permanent key by.</summary>
    public static string Shown(StoreKey key) => Permanent.First(p => p.key == key).shown;

    /// <summary>
    /// Repairs what is damaged and returns the message naming it, or null when everything is sound.
    /// </summary>
    public static string? Run(IStore store, Action<string> log)
    {
        var damaged = new List<string>();
        var recover = new List<StoreKey>();
        bool account = StoreKeys.AccountName.Value.Length > 0;
        foreach (var (key, shown) in Permanent)
        {
            if (Problem(store, key) is not { } problem) continue;
            bool kept = Reset(store, key);
            log($"stored \"{key.Name}\" {(problem.readable ? "holds a value the game never writes" : "cannot be read")} ({problem.what}); " +
                (kept ? "its damaged records are removed, the others kept" : "it reads as its absent value from now on") +
                $", and the cloud copy is {(account && IsInCloud(key) ? "taken back before anything is uploaded" : "kept until a run is started")}");
            damaged.Add(shown);
            if (IsInCloud(key)) recover.Add(key);
        }
        if (damaged.Count == 0) return null;
        StoreKeys.CloudCopyHeld.Value = 1;
        // only an account has a cloud copy to take a value back from
        if (account && recover.Count > 0) CloudRecovery.Note(recover);
        return $"存档中的{string.Join("、", damaged)}已损坏，已按初始状态读取；云存档暂不覆盖" +
            (account && recover.Count > 0 ? "，连上服务器后从云存档取回" : "");
    }

    static bool IsInCloud(StoreKey key) => CloudSnapshot.Keys.Contains(key);

    /// <summary>
    /// Resets a damaged value: a stored object keeps its sound records and loses the damaged ones (an
    /// item, a mercenary, a skill level: nothing sound is lost with them); anything else is removed, so
    /// it reads as its absent value. True when sound records were kept.
    /// </summary>
    static bool Reset(IStore store, StoreKey key)
    {
        if (key is JsonKey json && json != StoreKeys.AutomaticCasting && store.Unreadable(key.Name) == null && store.KindOf(key.Name) == key.Kind
            && Tower.Engine.Data.Json.ParseObject(store.GetString(key.Name)) is { } records)
        {
            foreach (var name in records.Where(m => (PermanentValue.IdProblem(json, m.Key) ?? PermanentValue.MemberProblem(json, m.Value)) != null).Select(m => m.Key).ToList())
                records.Remove(name);
            json.Write(records);
            return records.Count > 0;
        }
        key.Delete();
        // no stage open would leave nothing to play: a fresh identity's first stage is the absent value here
        if (key == StoreKeys.HighestOpenStage) StoreKeys.HighestOpenStage.Value = 1;
        return false;
    }

    /// <summary>What is wrong with the stored value, and whether it reads all the same; null when it is
    /// sound (or absent).</summary>
    static (string what, bool readable)? Problem(IStore store, StoreKey key)
    {
        if (store.Unreadable(key.Name) is { } row) return (row, false);
        if (store.KindOf(key.Name) is not { } kind) return null;
        if (kind != key.Kind) return ($"kept as {kind}, not {key.Kind}", false);
        switch (key)
        {
            case IntKey:
                var value = store.GetInt(key.Name);
                if (value is < int.MinValue or > int.MaxValue) return ($"{value} is out of range", false);
                return PermanentValue.IntProblem(key, value) is { } range ? (range, true) : null;
            case JsonKey json:
                var text = store.GetString(key.Name);
                string shownText = $"{text.Length} characters: {(text.Length <= 40 ? text : text[..40] + "...")}";
                if (json == StoreKeys.AutomaticCasting)
                    return text.Length == 0 || Tower.Engine.Data.Json.ParseObject(text) != null ? null : (shownText, false);
                if (PermanentValue.TextCheck(json, text) is not { } shape) return null;
                return ($"{shape.What}; {shownText}", shape.Reads);
            default:
                return null;
        }
    }

    /// <summary>Whether the automatic save is holding back, after a repair, until the player plays on.</summary>
    public static bool HoldsCloudCopy => StoreKeys.CloudCopyHeld.Value == 1;

    /// <summary>The player has played on (or taken the cloud copy back): uploads may go on again.</summary>
    public static void Release()
    {
        if (StoreKeys.CloudCopyHeld.Exists) StoreKeys.CloudCopyHeld.Delete();
    }
}
